using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Desktop.Scripting;

public enum ScriptVerb { Click, Key, Hold, Pointer, Tap, Press, Release, Screenshot, ExpectScene, WaitScene, ExpectObject, Log, Quit, WaitObject }

/// <summary>
/// One timed line of a script. <see cref="At"/> is in seconds of unscaled run time; <see cref="Text"/> holds the
/// object path, file name or log text, <see cref="Number"/> the scene index, <see cref="Duration"/> a hold's
/// length or how long a <c>wait-scene</c> or <c>wait-object</c> waits at most.
/// </summary>
public sealed record ScriptAction(int Line, float At, ScriptVerb Verb)
{
    public float Duration { get; init; }
    public KeyCode Key { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public int Number { get; init; }
    public string Text { get; init; } = "";

    public override string ToString() => $"line {Line}: {Verb} at {At:0.###}s {Text}".TrimEnd();
}
