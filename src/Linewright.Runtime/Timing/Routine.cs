using System.Collections;
using Linewright.Runtime.Scene;

namespace Linewright.Runtime.Timing;

/// <summary>Waits the given seconds of game (scaled) time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds { public readonly float seconds; public WaitForSeconds(float s) { seconds = s; } }

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime { public readonly float seconds; public WaitForSecondsRealtime(float s) { seconds = s; } }

/// <summary>Resumes after the frame has been drawn, before destroyed objects are removed.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>Resumes every frame until the condition holds.</summary>
public sealed class WaitUntil { public readonly Func<bool> condition; public WaitUntil(Func<bool> c) { condition = c; } }

/// <summary>A running timed routine. Yielding a routine waits until it has finished.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal double wakeScaled = double.NegativeInfinity, wakeReal = double.NegativeInfinity;
    internal Func<bool> until;
    internal Routine waitingOn;
    internal bool endOfFrame;
    public bool finished { get; internal set; }
    internal Routine(Component owner, IEnumerator body) { this.owner = owner; stack.Push(body); }
}
