namespace Engine;

/// <summary>The first input stage of a frame: hands every control change to the input actions.</summary>
internal sealed class InputActionsStage(InputActionRouter router) : IFrameStage
{
    public void Run(InputFrame input)
    {
        for (var i = 0; i < input.changeCount; i++)
        {
            ref readonly var change = ref input.GetChange(i);
            router.OnControl(change.device, change.control, change.pressed);
        }
    }
}
