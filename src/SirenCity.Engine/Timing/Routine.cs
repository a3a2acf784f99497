using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Timing;

/// <summary>A running timed routine; it ends when its steps end, when stopped, or with its owner's object.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal double ResumeAt;
    internal long ResumeFrame;
    internal bool ThroughHolds;
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
