using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>
/// One of the village's effects (dust, the light beam, the castle's sparkle):
/// a particle burst that counts how often it was started.
/// </summary>
public sealed class VillageEffect : Component
{
    public ParticleBurst? burst;

    private int _plays;

    /// <summary>How many times the effect has been started.</summary>
    public int plays => _plays;

    public bool isPlaying => burst != null && burst.IsPlaying;

    public void play()
    {
        if (IsDestroyed || Object.IsDestroyed) return;
        _plays++;
        if (!Object.ActiveSelf) Object.SetActive(true);
        burst?.Play();
    }
}
