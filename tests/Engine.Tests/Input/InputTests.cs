/*
 * Drives Input from a ScriptedInput: each test queues pointer or key changes, steps the host so
 * that Input takes them in, and reads the state for that frame.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.InputTests;

public class InputTests
{
    [Fact]
    public void MouseStandsForOneTouchWithPhases()
    {
        using var host = new HeadlessHost();
        var script = new ScriptedInput();
        Input.Source = script;
        var phases = new List<TouchPhase?>();
        void Frame()
        {
            host.Step();
            // Null marks a frame without a touch, so the list shows when the touch begins and
            // ends.
            phases.Add(Input.TouchCount == 1 ? Input.GetTouch(0).phase : null);
        }

        Frame();
        script.MoveTo(new Vector2(10, 10));
        script.Press();
        Frame();
        Frame();
        script.MoveTo(new Vector2(30, 10));
        Frame();
        Assert.Equal(new Vector2(20, 0), Input.GetTouch(0).deltaPosition);
        // The touch survives its release by one frame, reported as Ended, and is gone in the next.
        script.Release();
        Frame();
        Frame();
        Assert.Equal(new TouchPhase?[] { null, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null }, phases);
    }

    [Fact]
    public void KeyDownAndUpLastOneFrame()
    {
        using var host = new HeadlessHost();
        var script = new ScriptedInput();
        Input.Source = script;
        script.KeyDown(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        // A held key stays true in GetKey, while GetKeyDown lasts only for the frame of the press.
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        script.KeyUp(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }
}
