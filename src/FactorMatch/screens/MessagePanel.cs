namespace Match3;

/// <summary>The confirmation dialog: a message, confirm, and a cancel button unless the record hides it.</summary>
public sealed class MessagePanel : MessagePanelBase
{
    /// <summary>Takes an <see cref="Arg_MessagePanel"/> (anything else, or none, changes nothing), then pops in.</summary>
    public override void OnOpen(object? arguments)
    {
        if (arguments is Arg_MessagePanel arg)
        {
            m_Text.text = arg.text;
            if (arg.isHideCancelButton)
            {
                m_Cancel.gameObject.SetActive(false);
            }
            m_ConfirmCallBack = arg.confirmCallBack;
            m_CancelCallBack = arg.cancelCallBack;
        }
        Expand();
    }

    public override void ClickListener_Confirm() => Collapse(m_ConfirmCallBack);
}
