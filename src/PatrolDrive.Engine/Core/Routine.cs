using System.Collections;

namespace PatrolDrive.Engine.Core;

/// <summary>A running routine started by a behaviour; yields decide when it resumes.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal float resumeAt = float.NegativeInfinity;   // game time
    internal float resumeAtReal = float.NegativeInfinity; // unscaled time
    internal bool waitEndOfFrame;
    internal Func<bool> waitUntil;
    internal Routine waitFor;
    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body) { this.owner = owner; stack.Push(body); }
}

/// <summary>Resume after this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds { public readonly float seconds; public WaitSeconds(float seconds) => this.seconds = seconds; }

/// <summary>Resume after this many seconds of real time.</summary>
public sealed class WaitSecondsRealtime { public readonly float seconds; public WaitSecondsRealtime(float seconds) => this.seconds = seconds; }

/// <summary>Resume at the very end of the frame, after rendering and the GUI.</summary>
public sealed class WaitEndOfFrame { public static readonly WaitEndOfFrame Instance = new(); }

/// <summary>Resume on the first frame the condition holds.</summary>
public sealed class WaitUntil { public readonly Func<bool> condition; public WaitUntil(Func<bool> c) => condition = c; }
