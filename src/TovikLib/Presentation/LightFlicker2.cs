using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A livelier flame than <see cref="LightFlicker"/>: brightness, reach and the
/// light's place drift together toward a random point, and a new point is
/// picked each time the last is nearly reached, at a new random pace.
/// </summary>
public sealed class LightFlicker2 : Component
{
    /// <summary>How close to the target point counts as reached.</summary>
    public const float REACHED = 0.1f;

    public float amountIntensity = 3f;
    public float amountRange = 0.6f;
    public float amountPos = 0.3f;
    public float speed = 1f;

    public float startIntensity;
    public float startRange;
    public Vector3 startPos;
    public float randomSpeed;
    public Vector3 targetValue;
    public Vector3 currentValue;
    public PointLight? light;

    protected override void OnStart()
    {
        light ??= GetComponent<PointLight>();
        if (light is null) return;
        startIntensity = light.Intensity;
        startRange = light.Range;
        startPos = Node.LocalPosition;
        Randomize();
    }

    public void Randomize()
    {
        targetValue = Runtime.Random.InsideUnitSphere();
        randomSpeed = Runtime.Random.Range(10f, 40f) * speed;
    }

    protected override void OnUpdate()
    {
        if (light is null) return;
        if (Vector3.Distance(currentValue, targetValue) < REACHED) Randomize();
        float t = System.Math.Clamp(Runtime.Clock.Delta * randomSpeed, 0f, 1f);
        currentValue = Vector3.Lerp(currentValue, targetValue, t);
        light.Intensity = startIntensity + amountIntensity * currentValue.X;
        light.Range = startRange + amountRange * currentValue.Y;
        Node.LocalPosition = startPos + currentValue * amountPos;
    }
}
