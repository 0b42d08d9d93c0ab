using System.Collections;

namespace PatrolDrive.Engine.Core;

/// <summary>A running routine started by a behaviour; yields decide when it resumes.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal float resumeAt = float.NegativeInfinity;   // game time
    internal bool waitEndOfFrame;
    internal Routine waitFor;
    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body) { this.owner = owner; stack.Push(body); }
}

/// <summary>Resume after this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds { public readonly float seconds; public WaitSeconds(float seconds) => this.seconds = seconds; }

/// <summary>Resume at the very end of the frame, after rendering and the GUI.</summary>
public sealed class WaitEndOfFrame { public static readonly WaitEndOfFrame Instance = new(); }
