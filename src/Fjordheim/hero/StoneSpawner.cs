using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Hero;

/// <summary>Grows every broken rock back where it stood, a minute after it broke.</summary>
public sealed class StoneSpawner : Component
{
    public float _spawnInterval = 60f;
    public Template? _stoneWillBeCreate;

    protected override void OnEnable() => this.addListener<MineBlockHolder>(Events.ON_STONE_BREAKED, onStoneBreaked);

    protected override void OnDisable() => this.removeListener<MineBlockHolder>(Events.ON_STONE_BREAKED, onStoneBreaked);

    public void onStoneBreaked(object sender, Event<MineBlockHolder> e)
    {
        if (_stoneWillBeCreate is null)
        {
            Log.Warning("[StoneSpawner::onStoneBreaked] No regrowth template is set; the rock will not grow back.", this);
            return;
        }
        var holder = e.data;
        var placeholder = MinePool.take(_stoneWillBeCreate, holder.position, holder.rotation, holder.scale);
        var marker = placeholder.GetComponent<StoneWillBeCreate>();
        if (marker is null)
        {
            Log.Warning("[StoneSpawner::onStoneBreaked] The regrowth template has no StoneWillBeCreate.", this);
            return;
        }
        // The placeholder keeps the time: if it goes with its scene, nothing grows in the next one.
        marker.growIn(_spawnInterval);
    }
}
