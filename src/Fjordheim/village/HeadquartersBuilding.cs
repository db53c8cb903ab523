/*
 * Keeps one castle model on show for the headquarters' level and replaces it when the upgrade
 * event arrives. On creation it places the castle for the saved level, or hides the first one and
 * hands it to the construction site to reveal. An upgrade waits briefly, then showBuildingByIndex
 * parks the old castle far away and raises the new one from below ground. Each placement also
 * starts loading the next level's template, which the following placement uses if it has arrived.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// The headquarters: its site raises the level-1 castle, and every upgrade swaps
/// in the next, bigger castle. The next level's model is loaded ahead of time.
/// </summary>
public sealed class HeadquartersBuilding : VillageBuilding
{
    /// <summary>
    /// Far outside the village: a replaced castle is moved here and not destroyed.
    /// </summary>
    public static readonly Vector3 PARKING = new(100000f, 100000f, 100000f);
    public const float UPGRADE_SHOW_DELAY = 0.6f;
    public const float RISE_DEPTH = 10f;
    public const float RISE_TIME = 1f;
    public const float UPGRADE_VFX_DELAY = 0.9f;

    public List<SceneNode> buildingPosHolder = new();
    public VillageEffect? _dustVFX;
    public Castle? _currentCastle;
    public Template? _nextCastleTemplate;

    // The level the preloaded model is for; a fast second upgrade must not show the wrong castle.
    private int _nextCastleLevel;

    public Castle? currentCastle => _currentCastle;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (buildingPosHolder.Count == 0)
        {
            Log.Error("[HeadquartersBuilding::Start] There are no castle places.");
            return;
        }
        if (_completed) showBuildingByIndex(_buildingData.level - 1, false);
        else
        {
            showBuildingByIndex(0, false);
            if (_currentCastle != null)
            {
                _currentCastle.Object.SetActive(false);
                // Construction switches this castle on when the building is finished, so it must
                // stay hidden until then.
                if (_construction != null) _construction.attachedBuilding = _currentCastle.Object;
            }
        }
    }

    protected override void OnEnable()
    {
        this.addListener<int>(Events.ON_HEADQUARTERS_UPGRADE, onHeadquartersUpgrade);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        this.removeListener<int>(Events.ON_HEADQUARTERS_UPGRADE, onHeadquartersUpgrade);
    }

    public void showBuildingByIndex(int index, bool upgrade)
    {
        // An index past the last place falls back to it: with 5 places, index 7 becomes 4, so the
        // level 5 castle is shown.
        index = System.Math.Clamp(index, 0, buildingPosHolder.Count - 1);
        if (_currentCastle != null) _currentCastle.Node.Position = PARKING;
        _currentCastle = getCastleTemplateTo(index, buildingPosHolder[index]);
        if (!upgrade || _currentCastle == null) return;

        _dustVFX?.play();
        var castle = _currentCastle;
        // The resting place is read before the castle is sunk, because the tween has to end there.
        var rest = castle.Node.Position;
        castle.Node.Position = rest - Vector3.UnitY * RISE_DEPTH;
        castle.Node.TweenMove(rest, RISE_TIME).SetEase(Ease.OutBack);
        Invoke(UPGRADE_VFX_DELAY, () =>
        {
            if (castle.IsDestroyed) return;
            castle.upgradeVFX?.play();
            VillageLinks.haptic("upgrade");
        }, realTime: true);
    }

    private Castle? getCastleTemplateTo(int index, SceneNode holder)
    {
        int level = index + 1;
        // A preload counts only if its level matches; otherwise the template is loaded on the
        // spot, as when an upgrade comes before the preload finishes.
        var template = _nextCastleTemplate is not null && _nextCastleLevel == level
            ? _nextCastleTemplate
            : Runtime.Resources.Load<Template>(Castle.resourcePath(level));
        _nextCastleTemplate = null;
        if (template is null)
        {
            Log.Error($"[HeadquartersBuilding::getCastleTemplateTo] There is no castle for level {level}.");
            return null;
        }
        var o = SceneObject.Instantiate(template, Node);
        o.Node.Position = holder.Position;
        o.Node.Rotation = holder.Rotation;
        o.Node.LocalScale = holder.LocalScale;
        var castle = o.GetComponent<Castle>() ?? o.AddComponent<Castle>();

        if (level < buildingPosHolder.Count)
        {
            int next = level + 1;
            var request = Runtime.Resources.LoadAsync<Template>(Castle.resourcePath(next));
            request.Completed += r =>
            {
                // The load can end after the building is gone or without a template; nothing is
                // stored then.
                if (IsDestroyed || r.Asset is not Template t) return;
                _nextCastleTemplate = t;
                _nextCastleLevel = next;
            };
        }
        return castle;
    }

    public void onHeadquartersUpgrade(object sender, Event<int> e)
    {
        int level = e.data;
        // The event carries the level already raised by HeadquartersUpgrade.upgrade, so reaching
        // level 3 shows index 2.
        Invoke(UPGRADE_SHOW_DELAY, () => showBuildingByIndex(level - 1, true), realTime: true);
        VillageLinks.cameraGo(Node.Position, VillageGenerator.CAMERA_RETURN_TIME);
        this.dispatchEvent(new Event<BuildingCompletedType>(Events.ON_DOWNTOWN_BUILDING_COMPLETED, BuildingCompletedType.Upgrade));
    }
}
