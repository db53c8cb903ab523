using System;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Combat;

/// <summary>The root of everything that can be hit.</summary>
public abstract class Attackable : Component
{
    /// <summary>The health the object starts with.</summary>
    public abstract long healthPoint();
}

/// <summary>How attackers hit an object.</summary>
public interface IAttackableObject
{
    void onGetDamage(long damage, bool hitEffect);
    void attackStatus(bool status);
    void onDeath();
}

/// <summary>
/// Anything that can be hit: a side, a kind, a level-derived stat record, health,
/// a bar above it and a death that happens once. Enabled objects answer the
/// registry's roll call, so detection finds them without searching the scene.
/// </summary>
public class AttackableObject : Attackable, IAttackableObject
{
    public const string HIT_NUMBER_COLOR = "#FFFFFF";

    public Team team;
    public AttackableType type;
    public HealthBarCanvas? healthBarCanvas;
    public Template? floatingTextTemplate;
    public float effectedRange;
    public bool showHealthBar = true;
    public long maxHealth;
    public long currentHealth;
    public bool isDeath;

    private CharStatInfo? _charStatInfo;
    private TovikLib.EventHandler<object?>? _reportHandler;

    /// <summary>The stat record, built from the levels on first read and kept for the object's life.</summary>
    public CharStatInfo charStatInfo
    {
        get
        {
            if (_charStatInfo is null)
            {
                var (damageLevel, armorLevel, hpLevel) = getLevel(team, type);
                _charStatInfo = new CharStatInfo(type, damageLevel, armorLevel, hpLevel);
            }
            return _charStatInfo;
        }
        set => _charStatInfo = value;
    }

    /// <summary>(damage, armour, health) levels of a fighter of this side and kind.</summary>
    public static (int damageLevel, int armorLevel, int hpLevel) getLevel(Team team, AttackableType type)
    {
        if (team == Team.Innocent) return (PlayerStats.damageLevel, PlayerStats.armorLevel, PlayerStats.hpLevel);
        if (type == AttackableType.Boss) return (BossStats.damageLevel, BossStats.armorLevel, BossStats.hpLevel);
        return (OpponentStats.damageLevel, OpponentStats.armorLevel, OpponentStats.hpLevel);
    }

    public virtual void setTeam(Team value) => team = value;

    public override long healthPoint() => maxHealth;

    protected override void OnStart()
    {
        updateHealthData();
        if (healthBarCanvas is not null && healthBarCanvas.Object.ActiveSelf)
        {
            healthBarCanvas.Object.SetActive(showHealthBar);
            healthBarCanvas.setTeam(team);
        }
    }

    public void updateHealthData()
    {
        maxHealth = GameMathManager.hp(charStatInfo);
        currentHealth = healthPoint();
        healthBarCanvas?.setInitHealth(team, currentHealth, maxHealth);
    }

    public virtual void onGetDamage(long damage, bool hitEffect)
    {
        if (hitEffect) showHitDamage(damage);
        long from = currentHealth;
        long left = from - damage;
        long health = left > 0 ? left : -1;
        currentHealth = health;
        onHealthChanged(health);
        if (health <= 0 && !isDeath) onDeath();
        healthBarCanvas?.doIt(from, health, maxHealth);
    }

    private static readonly Color hitNumberColor = Color.TryParseHex(HIT_NUMBER_COLOR, out var c) ? c : Color.White;

    /// <summary>The floating number of a hit, 3 units above the object.</summary>
    public void showHitDamage(long value)
    {
        if (floatingTextTemplate is null) return;
        FloatingText.show(floatingTextTemplate, Node.Position + new Vector3(0f, 3f, 0f), -value, TextType.None, hitNumberColor);
    }

    /// <summary>Back to full health. A dead object gets its number back but stays dead.</summary>
    public virtual void onGetHealth()
    {
        long from = Math.Clamp(currentHealth, 0L, Math.Max(0L, maxHealth));
        currentHealth = maxHealth;
        healthBarCanvas?.doIt(from, maxHealth, maxHealth);
    }

    /// <summary>Sees the health after every hit; the hero keeps his.</summary>
    public virtual void onHealthChanged(long currentHealth) { }

    /// <summary>Dies once; later calls do nothing. Subclasses that extend it keep that rule.</summary>
    public virtual void onDeath()
    {
        if (isDeath) return;
        isDeath = true;
        healthBarCanvas?.fadeOut();
    }

    public virtual void attackStatus(bool status) { }

    protected override void OnEnable()
    {
        _reportHandler ??= onReportYourself;
        this.addListener(Events.ON_REPORT_REQUEST, _reportHandler);
    }

    protected override void OnDisable()
    {
        if (_reportHandler is not null) this.removeListener(Events.ON_REPORT_REQUEST, _reportHandler);
    }

    protected override void OnDestroy()
    {
        // A destroyed fighter must not wait for the next roll call to leave the registry.
        AttackableObjectsManager.current?.forget(this);
    }

    /// <summary>Shows the bar empty-handed: invisible, and its number switched off.</summary>
    public void hideHealthBarOnInit()
    {
        if (healthBarCanvas is null) return;
        healthBarCanvas.groupAlpha = 0f;
        healthBarCanvas.healthText?.Object.SetActive(false);
    }

    /// <summary>The bar shows, its number does not.</summary>
    public void hideHealthTextOnInit()
    {
        if (healthBarCanvas is null) return;
        healthBarCanvas.groupAlpha = 1f;
        healthBarCanvas.setTextAlpha(0f);
    }

    public void onReportYourself(object sender, Event<object?> e) =>
        AttackableObjectsManager.current?.onReportedAttackableObject(this);
}
