using System;
using System.Collections;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// Throws a burst of coins out of one point, a coin a frame, and goes away
/// once the last is out. Gold that falls out of anything comes through here.
/// </summary>
public sealed class CoinSpawner : Component
{
    /// <summary>More coins than this would only cost frames; a bigger amount makes dearer coins instead.</summary>
    public const int MAX_COINS = 50;
    public static readonly Vector3 TORQUE = new(100f, 100f, 100f);

    public Template? coinTemplate;
    public bool opened;
    public int _coinAmouth;

    /// <summary>How many coins an amount is paid in, and what each is worth.</summary>
    public static (int count, int value) split(int amount)
    {
        if (amount <= 0) return (0, 0);
        int count = Math.Min(amount, MAX_COINS);
        return (count, (int)Math.Ceiling(amount / (double)count));
    }

    /// <summary>A burst worth <paramref name="coinAmouth"/> at <paramref name="position"/>; null outside a running game.</summary>
    public static CoinSpawner? create(Vector3 position, int coinAmouth)
    {
        if (!Runtime.HasCurrent) return null;
        var runtime = Runtime.Current;
        var pool = PoolManager.instance;
        pool._coinSpawner ??= CoinTemplates.spawner(runtime);
        var o = pool.createCoinSpawner(position);
        var spawner = o.GetComponent<CoinSpawner>();
        if (spawner is null)
        {
            Log.Error("[CoinSpawner::create] The coin spawner template has no CoinSpawner on it.", pool);
            SceneObject.Destroy(o);
            return null;
        }
        spawner._coinAmouth = coinAmouth;
        spawner.StartRoutine(spawner.co_Spawn());
        return spawner;
    }

    public IEnumerator co_Spawn()
    {
        var (count, value) = split(_coinAmouth);
        if (count == 0 || coinTemplate is null)
        {
            if (count > 0) Log.Error("[CoinSpawner::co_Spawn] No coin template; the gold is not thrown.", this);
            SceneObject.Destroy(Object);
            yield break;
        }
        opened = true;
        var random = Runtime.Random;
        for (int i = 0; i < count; i++)
        {
            var coin = SceneObject.Instantiate(coinTemplate, Node.Position, Quaternion.Identity);
            coin.GetComponent<Coin>()?.init(value);
            if (coin.GetComponent<Rigidbody>() is { } body)
            {
                // Whole numbers read as radians scatter the coins all round the point.
                float a = random.Range(0, 360);
                float r = random.Range(3f, 3.5f);
                float up = random.Range(3, 5);
                body.Velocity = new Vector3(r * MathF.Sin(a), up, r * MathF.Cos(a));
                body.AddTorque(TORQUE);
            }
            yield return null;
        }
        SceneObject.Destroy(Object);
    }
}
