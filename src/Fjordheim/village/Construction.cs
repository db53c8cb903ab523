using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Village;

/// <summary>
/// The site of one building: stage models shown one on top of the other as
/// stone comes in (marked ground, scaffold, walls, roof), dust when a stage is
/// reached, and the light beam that marks a site just found.
/// </summary>
public sealed class Construction : Component
{
    public const float SHOW_BUILDING_DELAY = 0.3f;
    public const float LIFT = 0.4f;
    public const float DROP_TIME = 0.2f;

    public SceneObject? _building;
    public SceneObject[] _processes = System.Array.Empty<SceneObject>();
    public VillageEffect? _vfxDust;
    public VillageEffect? _vfxVerticalLight;
    public int _lastProcessIndex;

    public SceneObject? attachedBuilding
    {
        get => _building;
        set => _building = value;
    }

    /// <summary>The highest stage model showing.</summary>
    public int shownStage { get; private set; } = -1;

    // Delays outlive this object being hidden, so they belong to the building it stands for.
    private Component host => (Component?)Object.Parent?.GetComponentInParent<BaseBuilding>() ?? this;

    public void update(bool isCompleted, int maxStoneCount, int currentStoneCount, bool isCompletedNow)
    {
        if (!isCompleted)
        {
            int third = maxStoneCount / 3;
            int stage = third == 0 ? 0 : currentStoneCount / third;
            if (stage > _lastProcessIndex)
            {
                _vfxDust?.play();
                _lastProcessIndex = stage;
            }
            showStages(stage);
            return;
        }
        if (!isCompletedNow)
        {
            if (_building != null) _building.SetActive(true);
            Object.SetActive(false);
            return;
        }
        animatedShowBuilding(_building);
        if (_vfxDust != null)
        {
            _vfxDust.Node.SetParent(null, keepWorldPose: true);
            _vfxDust.play();
            SceneObject.Destroy(_vfxDust.Object, 2f);
            _vfxDust = null;
        }
    }

    private void showStages(int stage)
    {
        // Past the last model the site simply shows all of them.
        int last = System.Math.Min(stage, _processes.Length - 1);
        for (int i = 0; i < _processes.Length; i++)
            if (_processes[i] != null) _processes[i].SetActive(i <= last);
        shownStage = last;
    }

    public void animatedShowBuilding(SceneObject? building)
    {
        var owner = host;
        Object.SetActive(false);
        if (building == null) return;
        owner.Invoke(SHOW_BUILDING_DELAY, () =>
        {
            if (building.IsDestroyed) return;
            building.SetActive(true);
            var rest = building.Node.LocalPosition;
            building.Node.LocalPosition = rest + Vector3.UnitY * LIFT;
            building.Node.TweenLocalMove(rest, DROP_TIME).SetEase(Ease.InBack);
        }, realTime: true);
    }

    public void showParticle()
    {
        if (_vfxVerticalLight == null) return;
        _vfxVerticalLight.play();
        SceneObject.Destroy(_vfxVerticalLight.Object, 5f);
    }
}
