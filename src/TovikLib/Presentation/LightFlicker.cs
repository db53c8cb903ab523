/*
 * Samples Perlin noise along the clock each frame and maps it onto a light's intensity; OnStart
 * has to find the light and record its intensity first, otherwise OnUpdate does nothing.
 */
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>Makes a light waver between half and all of its starting intensity, like a flame.</summary>
public class LightFlicker : Component
{
    public PointLight? _light;
    public float _flickerSpeed = 1f;
    private float _initialIntensity;
    private bool _ready;

    public float initialIntensity => _initialIntensity;

    protected override void OnStart()
    {
        _light ??= GetComponent<PointLight>();
        if (_light == null) return;
        _initialIntensity = _light.Intensity;
        _ready = true;
    }

    protected override void OnUpdate()
    {
        if (!_ready || _light == null) return;
        float t = Runtime.Clock.Now * _flickerSpeed;
        float n = PerlinNoise.Sample(t, t);
        // Worked out from the recorded start value, not the current one, so dimming can't
        // compound: start 2 with noise 0.5 gives 1.5.
        _light.Intensity = FMath.Lerp(0.5f * _initialIntensity, _initialIntensity, n);
    }
}
