namespace Match3;

/// <summary>What the message dialog shows and runs. The opener owns it and may hand the same record to every opening.</summary>
public sealed class Arg_MessagePanel(string text, bool isHideCancelButton, Action? confirmCallBack, Action? cancelCallBack)
{
    public string text = text;

    /// <summary>True: the dialog shows the confirm button alone.</summary>
    public bool isHideCancelButton = isHideCancelButton;

    /// <summary>Runs after the dialog has closed by confirm.</summary>
    public Action? confirmCallBack = confirmCallBack;

    /// <summary>Runs after the dialog has closed by cancel or by the back key.</summary>
    public Action? cancelCallBack = cancelCallBack;
}
