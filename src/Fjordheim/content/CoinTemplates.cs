using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>
/// The coin, the spawner that throws coins, and the treasure chest, built from
/// their models and registered by resource path the first time one is asked for.
/// </summary>
public static class CoinTemplates
{
    public const string COIN = "Coins/Coin";
    public const string SPAWNER = "Coins/CoinSpawner";
    public const string CHEST = "Coins/TreasureChest";

    /// <summary>The models these templates are built from, and the file that holds them.</summary>
    public static readonly string[] MODELS = { "coin", "treasure_chest", "treasure_chest_lid" };
    public const string MODEL_FILE = "models/coins.json";

    /// <summary>A coin half the height of the hero's ankle would vanish in the grass; it lies this big.</summary>
    public const float COIN_RADIUS = 0.22f;
    public const float COIN_MASS = 0.1f;
    public const float COIN_MAX_SPIN = 7f;
    private static readonly System.Collections.Generic.Dictionary<string, float> COIN_SIZE = new() { ["r"] = COIN_RADIUS };
    /// <summary>Where the chest's gold comes out: above the open box, clear of its walls.</summary>
    public static readonly Vector3 CHEST_SPILL_POINT = new(0f, 1.3f, 0f);

    public static Template coin(Runtime runtime) => get(runtime, COIN, () => new Template(runtime, "Coin", () => buildCoin(GameModels.shipped())));

    public static Template spawner(Runtime runtime)
    {
        var coinTemplate = coin(runtime);
        return get(runtime, SPAWNER, () => new Template(runtime, "CoinSpawner", () =>
        {
            var o = new SceneObject("CoinSpawner");
            o.AddComponent<CoinSpawner>().coinTemplate = coinTemplate;
            return o;
        }));
    }

    public static Template chest(Runtime runtime) => get(runtime, CHEST, () => new Template(runtime, "TreasureChest", () => buildChest(GameModels.shipped())));

    private static Template get(Runtime runtime, string path, System.Func<Template> make)
    {
        // Asked first whether it is there: the first ask of every run finds nothing by design, and is no warning.
        if (runtime.Resources.Contains(path) && runtime.Resources.Load<Template>(path) is { } known) return known;
        var made = make();
        runtime.Resources.Register(path, made);
        return made;
    }

    private static SceneObject buildCoin(ModelKit models)
    {
        GameLayers.define();
        var o = new SceneObject("Coin") { Layer = GameLayers.COIN };
        models.BuildInto("coin", o.Node, COIN_SIZE);
        // Flat, so a coin comes to rest lying down rather than rolling off for ever.
        o.AddComponent<BoxCollider>().Size = new Vector3(2f * COIN_RADIUS, 0.28f * COIN_RADIUS, 2f * COIN_RADIUS);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = COIN_MASS;
        body.AngularDrag = 0.5f;
        // The throw's torque is meant to set a coin tumbling, not to spin it into a blur.
        body.MaxAngularVelocity = COIN_MAX_SPIN;
        o.AddComponent<Coin>();
        return o;
    }

    private static SceneObject buildChest(ModelKit models)
    {
        var o = new SceneObject("TreasureChest");
        models.BuildInto("treasure_chest", o.Node);
        var chest = o.AddComponent<TreasureChest>();
        // The lid turns about the hinge along the box's back top edge.
        var lid = node("Lid", o.Node, new Vector3(0f, 0.75f, 0.425f));
        models.BuildInto("treasure_chest_lid", lid.Node);
        chest._cover = lid.Node;
        chest._coinSpawnPosition = node("CoinSpawnPosition", o.Node, CHEST_SPILL_POINT).Node;
        var sparkle = node("Sparkle", o.Node, new Vector3(0f, 0.9f, 0f)).AddComponent<ParticleBurst>();
        sparkle.Settings = EffectPresets.Sparks();
        chest._vfx = sparkle;
        return o;
    }
}
