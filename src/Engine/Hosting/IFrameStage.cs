namespace Engine;

/// <summary>Work the frame loop runs at one fixed phase of every frame.</summary>
public interface IFrameStage
{
    void Run(InputFrame input);
}
