namespace Homeroom.Engine.Input;

/// <summary>A device or script that reports input. Sources are polled once per frame, in order, and merged.</summary>
public interface IInputSource
{
    /// <summary>Adds this source's state to the frame (keys are OR-ed; pointer values overwrite).</summary>
    void Poll(InputFrame frame);
}
