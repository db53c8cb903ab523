using System.Numerics;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Village;

/// <summary>
/// The chest a fallen enemy building leaves: half a second after it gets its
/// reward the lid springs open and the gold spills out.
/// </summary>
public sealed class TreasureChest : Component
{
    public const float OPEN_DELAY = 0.5f;
    public const float LID_SECONDS = 0.5f;
    /// <summary>A chest is never empty: one with no reward still spills this much.</summary>
    public const int EMPTY_CHEST_COINS = 50;
    public static readonly Vector3 OPEN_LID = new(90f, 0f, 0f);

    public SceneNode? _cover;
    public ParticleBurst? _vfx;
    public SceneNode? _coinSpawnPosition;
    public bool opened;
    public int _rewardCoins;

    private bool _rewarded;
    private bool _scheduled;

    /// <summary>The burst it spilled, once it has.</summary>
    public CoinSpawner? spilled { get; private set; }

    public void setTreasureReward(int coins)
    {
        if (_rewarded) return;
        _rewarded = true;
        _rewardCoins = coins;
        schedule();
    }

    protected override void OnEnable()
    {
        // A chest given its reward while still hidden in its building opens once it shows.
        if (_rewarded) schedule();
    }

    protected override void OnDisable()
    {
        // Hidden before it opened: the call is gone with it, so it is asked again on showing.
        if (!opened) _scheduled = false;
    }

    private void schedule()
    {
        if (_scheduled || opened || !IsActiveAndEnabled) return;
        _scheduled = true;
        Invoke(OPEN_DELAY, open, realTime: true);
    }

    private void open()
    {
        opened = true;
        _vfx?.Play();
        if (_cover is null) { spill(); return; }
        _cover.TweenLocalRotate(OPEN_LID, LID_SECONDS).SetEase(Ease.OutBack).OnComplete(spill);
    }

    private void spill()
    {
        var at = _coinSpawnPosition?.Position ?? Node.Position + Vector3.UnitY;
        spilled = CoinSpawner.create(at, _rewardCoins == 0 ? EMPTY_CHEST_COINS : _rewardCoins);
    }
}
