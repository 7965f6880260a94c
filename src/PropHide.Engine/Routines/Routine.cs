using System.Collections;

namespace PropHide.Engine;

/// <summary>Handle of a running timed routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Until, Routine }

    internal readonly List<IEnumerator> stack = new(2);
    internal Behaviour owner;
    internal WaitKind kind;
    internal double wakeTime;
    internal Func<bool> until;
    internal Routine waitFor;
    internal long yieldFrame;
    internal bool running;

    public bool IsRunning => running;
    public Behaviour Owner => owner;

    public void Stop()
    {
        running = false;
        stack.Clear();
        until = null;
        waitFor = null;
    }
}
