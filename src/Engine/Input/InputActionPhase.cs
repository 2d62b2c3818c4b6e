namespace Engine;

/// <summary>Where an action is in its cycle.</summary>
public enum InputActionPhase
{
    /// <summary>The action is disabled and hears no control.</summary>
    Disabled,

    /// <summary>Enabled, with no bound control held.</summary>
    Waiting,

    /// <summary>A bound control was pressed; <c>started</c> is being raised.</summary>
    Started,

    /// <summary>The press completed the action; raised right after <c>Started</c> for a button, and kept while the control is held.</summary>
    Performed,

    /// <summary>The last held control was released, or the action was disabled during a press.</summary>
    Canceled,
}
