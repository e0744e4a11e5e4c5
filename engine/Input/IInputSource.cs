namespace Engine;

/// <summary>Fills the input state once per frame: the window's mouse and keyboard, or a test script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
