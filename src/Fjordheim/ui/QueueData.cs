using System.Numerics;

namespace Fjordheim.UI;

/// <summary>A camera trip waiting for the one in progress.</summary>
public struct QueueData
{
    public Vector3 target;
    /// <summary>Kept for the record layout; queued trips always stay 0.5 s.</summary>
    public float delay;

    public QueueData(Vector3 target, float delay)
    {
        this.target = target;
        this.delay = delay;
    }
}
