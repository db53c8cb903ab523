/*
 * Checks how an attackable object loses health and dies, and what it shows meanwhile: floating
 * numbers, health bars and a training dummy's wobble. Tests build a fighter in a CombatArena, step
 * frames so that it starts up, then call onGetDamage directly and read fields back at once or
 * after arena.run. That helper steps 60 frames per second, so a timed effect is checked shortly
 * before and shortly after its moment, not on the exact frame. The second test class covers the
 * numbers behind a hit: levels, armour and the stat record, which come from the arena's inventory
 * and math objects.
 */
using System;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;

namespace Fjordheim.Tests.Combat;

public sealed class AttackableObjectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so fighters, pooled numbers
    /// and captured log lines do not carry over from one case to the next.
    /// </summary>
    private readonly CombatArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// The frame is stepped before the health is written, because start-up fills both values from
    /// the stat record (100 in the arena's flat stats). Written earlier, the test's own value could
    /// be overwritten.
    /// </summary>
    private RecordingAttackable fighterWith(long health, Team team = Team.Villein)
    {
        var f = arena.spawn<RecordingAttackable>("target", team, Vector3.Zero);
        arena.step();
        f.maxHealth = health;
        f.currentHealth = health;
        return f;
    }

    /// <summary>Hits an object several times within one frame, from separate attackers.</summary>
    private sealed class Striker : Component
    {
        /// <summary>
        /// Cleared after the first strike, so each Striker hits once however many frames follow.
        /// Several of them updated in one frame give the simultaneous hits.
        /// </summary>
        public IAttackableObject? target;
        public long damage;

        protected override void OnUpdate()
        {
            target?.onGetDamage(damage, false);
            target = null;
        }
    }

    /// <summary>
    /// Any hit that takes all the health or more stores -1, so 100 - 100 and 100 - 250 end alike,
    /// while 100 - 40 leaves 60. The last value reported to onHealthChanged must also be the one
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(100, 40, new long[] { 60 }, 0)]
    [InlineData(100, 100, new long[] { -1 }, 1)] // exactly the health left: -1, not 0
    [InlineData(100, 250, new long[] { -1 }, 1)]
    [InlineData(1, 1, new long[] { -1 }, 1)]
    public void AHitLeavesWhatIsLeftOrMinusOneAndDiesOnce(long health, long damage, long[] seen, int deaths)
    {
        var f = fighterWith(health);
        f.onGetDamage(damage, false);
        Assert.Equal(seen, f.healthChanges);
        Assert.Equal(seen[^1], f.currentHealth);
        Assert.Equal(deaths, f.deaths);
        Assert.Equal(deaths == 1, f.isDeath);
    }

    /// <summary>
    /// Each target with 50 health takes four hits of 60 in one frame. The first kills; the other
    /// three still report -1 but must find isDeath set. The recorders count a death only while
    /// isDeath is false, so a count of 1 shows that the flag was raised before the second hit
    /// landed.
    /// </summary>
    [Fact]
    public void SimultaneousLethalHitsRaiseDeathExactlyOnce()
    {
        var plain = fighterWith(50);
        var character = arena.spawn<RecordingCharacter>("soldier", Team.Villein, new Vector3(3, 0, 0));
        arena.step();
        character.currentHealth = 50;
        foreach (IAttackableObject target in new IAttackableObject[] { plain, character })
        {
            for (int i = 0; i < 4; i++)
            {
                var s = new SceneObject("striker" + i).AddComponent<Striker>();
                s.target = target;
                s.damage = 60;
            }
        }
        arena.step();

        Assert.Equal(1, plain.deaths);
        Assert.Equal(new long[] { -1, -1, -1, -1 }, plain.healthChanges);
        Assert.Equal(1, character.deaths);
        Assert.Equal(-1, character.currentHealth);
        Assert.True(character.isDeath);
    }

    /// <summary>
    /// Health and the death flag are separate: the object goes 80, -1, back to 80 through
    /// onGetHealth, and then -1 again. Since isDeath stays true throughout, the second lethal hit
    /// adds no death.
    /// </summary>
    [Fact]
    public void HealingTheDeadRefillsTheNumberButDoesNotRevive()
    {
        var f = fighterWith(80);
        f.onGetDamage(500, false);
        f.onGetHealth();
        Assert.Equal(80, f.currentHealth);
        Assert.True(f.isDeath);
        f.onGetDamage(500, false);
        Assert.Equal(1, f.deaths);
        Assert.Equal(-1, f.currentHealth);
    }

    [Fact]
    public void AHitWithEffectShowsItsNumberThreeUnitsUpAndTheNumberGoesAfterASecond()
    {
        var f = fighterWith(100);
        f.Node.Position = new Vector3(2, 0, 5);
        f.floatingTextTemplate = CombatTemplates.floatingText(arena.runtime, arena.visuals);

        f.onGetDamage(30, hitEffect: false);
        Assert.Null(arena.runtime.FindFirst<FloatingText>());

        // The position is read before any frame runs, because the number begins to drift with the
        // first step: the target at (2, 0, 5) gives exactly (2, 3, 5). The texts are read after
        // that step.
        f.onGetDamage(30, hitEffect: true);
        var number = arena.runtime.FindFirst<FloatingText>()!;
        Assert.Equal(new Vector3(2, 3, 5), number.Node.Position);
        arena.step();
        Assert.Equal("-30", number.mainText!.Text);
        Assert.Equal("-30", number.outlineText!.Text);
        Assert.Equal(Color.White, number.mainText.Color);
        var drift = number.Node.Position - new Vector3(2, 3, 5);
        Assert.InRange(MathF.Abs(drift.X), 0f, 0.5f);
        Assert.InRange(MathF.Abs(drift.Z), 0f, 0.5f);

        float startY = number.Node.Position.Y;
        // 0.62 s is 38 frames, enough for the rise of 2 units to be complete while the number
        // still exists. The further 27 frames bring it to about 1.1 s, past its life of one
        // second.
        arena.run(0.62f);
        Assert.Equal(startY + 2f, number.Node.Position.Y, 3);
        Assert.False(number.Object.IsDestroyed);
        arena.run(0.45f);
        Assert.False(number.Object.ActiveInHierarchy); // gone from view, kept for the next hit
    }

    /// <summary>
    /// The finished number is only deactivated, so the second hit must bring back the same
    /// instance. Whatever the first run changed (text, scale, height) therefore has to be set again
    /// on reuse, or the second number would start out small, high up and reading -30.
    /// </summary>
    [Fact]
    public void AFinishedHitNumberIsReusedForTheNextHitAndReadsAfresh()
    {
        var f = fighterWith(100);
        f.Node.Position = new Vector3(2, 0, 5);
        f.floatingTextTemplate = CombatTemplates.floatingText(arena.runtime, arena.visuals);

        f.onGetDamage(30, hitEffect: true);
        var first = arena.runtime.FindFirst<FloatingText>()!;
        arena.run(1.1f);
        Assert.False(first.Object.ActiveInHierarchy);

        f.onGetDamage(12, hitEffect: true);
        var second = arena.runtime.FindFirst<FloatingText>()!;
        Assert.Same(first, second);
        arena.step();
        Assert.Equal("-12", second.mainText!.Text);
        Assert.Equal("-12", second.outlineText!.Text);
        Assert.Equal(1f, second.Node.LocalScale.X, 2); // grown back from the last one's shrink
        Assert.InRange(second.Node.Position.Y, 2.5f, 3.6f);
    }

    /// <summary>
    /// Positive values get a plus sign and negative ones keep their minus. Zero has no sign, and
    /// for Life both zero and negative values give an empty text, so the same -12 reads "-12" as
    /// None and nothing as Life.
    /// </summary>
    [Theory]
    [InlineData(250, TextType.Coin, "+250")]
    [InlineData(0, TextType.Coin, "0")]
    [InlineData(0, TextType.Life, "")]
    [InlineData(-12, TextType.Life, "")]
    [InlineData(-12, TextType.None, "-12")]
    [InlineData(5, TextType.Life, "+5")]
    public void FloatingNumbersReadAsTheirSignAndKindSay(long value, TextType type, string expected) =>
        Assert.Equal(expected, FloatingText.format(value, type));

    [Theory]
    [InlineData(TextType.None, null)]
    [InlineData(TextType.Coin, "Coin")]
    [InlineData(TextType.Stone, "Stone")]
    [InlineData(TextType.Life, "Life")]
    public void AFloatingNumberShowsOnlyTheIconOfItsKind(TextType type, string? shown)
    {
        var o = SceneObject.Instantiate(CombatTemplates.floatingText(arena.runtime, arena.visuals));
        var text = o.GetComponent<FloatingText>()!;
        text.setValue(7, type);
        arena.step();
        // The expected state comes from comparing each sprite's object name with the row. The null
        // of the None row matches no name, so all three icons must be off.
        foreach (var sprite in new[] { text.coinSprite!, text.stoneSprite!, text.lifeSprite! })
            Assert.Equal(sprite.Name == shown, sprite.ActiveSelf);
    }

    /// <summary>
    /// Builds a new bar template for each call and attaches it to the owner. The tests call it
    /// between spawning and the first step, so that bar and owner start up together.
    /// </summary>
    private HealthBarCanvas barOn(AttackableObject owner, bool showNumber) =>
        CombatTemplates.attachHealthBar(owner, CombatTemplates.healthBar(arena.runtime, arena.visuals, showNumber), 2.6f);

    /// <summary>
    /// The bar rests at alpha 0 and is raised to 1 by a hit. 40 off 100 sets the main fill to 0.6
    /// at once, without a frame in between. It is still fully shown at 0.95 s and gone by 1.25 s.
    /// </summary>
    [Fact]
    public void AnEnemyBarWithAHiddenNumberFlashesOnAHitAndHidesAgainAfterASecond()
    {
        var enemy = arena.spawn<RecordingAttackable>("raider", Team.Villein, Vector3.Zero);
        var bar = barOn(enemy, showNumber: false);
        arena.step();
        enemy.maxHealth = enemy.currentHealth = 100;
        Assert.Equal(0f, bar.groupAlpha);
        Assert.Equal(bar.redFillColor, bar.filledImage!.color);

        enemy.onGetDamage(40, false);
        Assert.Equal(1f, bar.groupAlpha);
        Assert.Equal(0.6f, bar.filledImage.fillAmount, 4);
        Assert.Equal("60", bar.healthText!.Text);
        arena.run(0.95f);
        Assert.Equal(1f, bar.groupAlpha);
        arena.run(0.3f);
        Assert.Equal(0f, bar.groupAlpha);

        // A second hit while the first flash still runs starts the flash again.
        enemy.onGetDamage(10, false);
        // The last check falls 1.45 s after the first of these two hits, when a flash that had not
        // been restarted would be over. It is only 0.95 s after the second, so the bar must still
        // be full.
        arena.run(0.5f);
        enemy.onGetDamage(10, false);
        arena.run(0.95f);
        Assert.Equal(1f, bar.groupAlpha);
    }

    /// <summary>
    /// Death takes a different path from the flash: alpha stays 0 up to 0.45 s, jumps to full at
    /// about half a second, is partly faded at 0.55 s and is 0 again by 1.05 s. The stored health
    /// is -1, but the text must read 0.
    /// </summary>
    [Fact]
    public void ALethalHitDoesNotFlashTheBarButFadesItFromFullAfterHalfASecond()
    {
        var enemy = arena.spawn<RecordingAttackable>("raider", Team.Villein, Vector3.Zero);
        var bar = barOn(enemy, showNumber: false);
        arena.step();
        enemy.onGetDamage(enemy.currentHealth + 5, false);
        Assert.Equal(0f, bar.groupAlpha);
        Assert.Equal("0", bar.healthText!.Text);
        arena.run(0.45f);
        Assert.Equal(0f, bar.groupAlpha);
        arena.run(0.1f);
        Assert.InRange(bar.groupAlpha, 0.5f, 1f);
        arena.run(0.5f);
        Assert.Equal(0f, bar.groupAlpha);
        Assert.False(bar.healthText.Object.ActiveSelf);
    }

    /// <summary>
    /// 150 of 200 gives 0.75. The main fill takes that value inside the hit, while the white one is
    /// still at 1 after 0.45 s and has arrived by 1.05 s, so the lost part stays visible for a
    /// while.
    /// </summary>
    [Fact]
    public void TheTrailingFillCatchesUpHalfASecondAfterTheMainFill()
    {
        var hero = arena.spawn<RecordingAttackable>("hero", Team.Innocent, Vector3.Zero);
        var bar = barOn(hero, showNumber: true);
        arena.step();
        hero.maxHealth = hero.currentHealth = 200;
        hero.onGetDamage(50, false);
        Assert.Equal(0.75f, bar.filledImage!.fillAmount, 4);
        Assert.Equal(1f, bar.groupAlpha); // the hero's bar does not flash: it is always shown
        arena.run(0.45f);
        Assert.Equal(1f, bar.whiteFilledImage!.fillAmount, 4);
        arena.run(0.6f);
        Assert.Equal(0.75f, bar.whiteFilledImage.fillAmount, 4);
        Assert.Equal("150", bar.healthText!.Text);
        Assert.True(bar.healthText.Object.ActiveSelf);
    }

    /// <summary>
    /// The two calls hide in different ways. Hiding the bar sets the group alpha to 0 and
    /// deactivates the number's object; hiding only the number leaves its object active with a text
    /// alpha of 0, and the fill keeps its full alpha.
    /// </summary>
    [Fact]
    public void ABarCanStartHiddenOrWithoutItsNumber()
    {
        var a = arena.spawn<RecordingAttackable>("a", Team.Innocent, Vector3.Zero);
        var barA = barOn(a, showNumber: true);
        var b = arena.spawn<RecordingAttackable>("b", Team.Innocent, new Vector3(3, 0, 0));
        var barB = barOn(b, showNumber: true);
        arena.step();

        a.hideHealthBarOnInit();
        Assert.Equal(0f, barA.groupAlpha);
        Assert.False(barA.healthText!.Object.ActiveSelf);

        b.hideHealthTextOnInit();
        Assert.Equal(1f, barB.groupAlpha);
        Assert.True(barB.healthText!.Object.ActiveSelf);
        Assert.Equal(0f, barB.healthText.Color.A);
        Assert.Equal(1f, barB.filledImage!.meshRenderer!.EffectiveAlpha);
    }

    [Fact]
    public void ABarThatIsSwitchedOffStaysOffAndHitsStillWork()
    {
        var hero = arena.spawn<RecordingAttackable>("hero", Team.Innocent, Vector3.Zero);
        var bar = barOn(hero, showNumber: true);
        // Set before the first step, because the bar is switched off during start-up.
        hero.showHealthBar = false;
        arena.step();
        Assert.False(bar.Object.ActiveSelf);
        hero.onGetDamage(hero.currentHealth, false);
        Assert.Equal(1, hero.deaths);
    }

    /// <summary>
    /// 54 frames cover 0.9 s of the wobble. Tilt about X and Z must stay within 5 degrees of rest
    /// and yaw must not move; the lower bound of 0.5 makes sure that the dummy really tilts. By 1.1
    /// s it must be back in its starting pose.
    /// </summary>
    [Fact]
    public void TheDummyWobblesAboutItsRestingPoseForASecondAfterAHit()
    {
        var dummy = arena.spawn<TrainingDummy>("dummy", Team.Villein, Vector3.Zero, yaw: 30f);
        arena.step();
        dummy.maxHealth = dummy.currentHealth = 1000;
        var rest = dummy.initRot;
        Assert.Equal(30f, rest.Y, 3);

        dummy.onGetDamage(10, false);
        float largest = 0f;
        for (int i = 0; i < 54; i++)
        {
            arena.step();
            var e = dummy.Node.EulerAngles;
            Assert.Equal(rest.Y, e.Y, 2);
            largest = MathF.Max(largest, MathF.Abs(angleBetween(e.X, rest.X)));
            Assert.InRange(MathF.Abs(angleBetween(e.Z, rest.Z)), 0f, 5.01f);
        }
        Assert.InRange(largest, 0.5f, 5.01f);
        Assert.True(dummy.isWobbling);
        arena.run(0.2f);
        Assert.False(dummy.isWobbling);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1. The pattern always matches and only gives the product a name inside the
        // expression.
        Assert.Equal(0f, Quaternion.Dot(dummy.Node.Rotation, EulerMath.FromEuler(rest)) is var d ? 1f - MathF.Abs(d) : 1f, 4);
    }

    /// <summary>
    /// Switching the object off has to end the wobble at once, without another frame. The death of
    /// the first dummy is timed on its own: still there at 0.9 s, destroyed by 1.1 s.
    /// </summary>
    [Fact]
    public void ADummyFallsApartASecondAfterDeathAndStopsWobblingWhenSwitchedOff()
    {
        var dummy = arena.spawn<TrainingDummy>("dummy", Team.Villein, Vector3.Zero);
        var other = arena.spawn<TrainingDummy>("other", Team.Villein, new Vector3(4, 0, 0));
        arena.step();
        other.onGetDamage(1, false);
        other.Object.SetActive(false);
        Assert.False(other.isWobbling);

        dummy.onGetDamage(dummy.currentHealth, false);
        arena.run(0.9f);
        Assert.False(dummy.Object.IsDestroyed);
        arena.run(0.2f);
        Assert.True(dummy.Object.IsDestroyed);
        Assert.Empty(arena.errors);
    }

    /// <summary>
    /// Signed difference in degrees, from -180 up to but not including 180, so that angles on
    /// either side of 0 compare as close. For 359 and 1: 358 + 540 = 898, 898 % 360 = 178, 178 -
    /// 180 = -2. Adding 540 keeps the second remainder positive even when a - b is negative.
    /// </summary>
    private static float angleBetween(float a, float b) => ((a - b) % 360f + 540f) % 360f - 180f;
}

/// <summary>A character that counts its deaths.</summary>
public class RecordingCharacter : CharacterBehaviour
{
    public int deaths;

    public override void onDeath()
    {
        // Must be read before base.onDeath, which raises the flag; checked afterwards, no death
        // would be counted.
        if (isDeath) return;
        deaths++;
        base.onDeath();
    }
}

public sealed class DamageAndLevelTests : IDisposable
{
    /// <summary>
    /// The arena hands its inventory and math objects to GameMathManager, so a test changes levels
    /// and armour by writing to their fields. It has to do so before the fighter's stat record is
    /// first read.
    /// </summary>
    private readonly CombatArena arena = new();

    public void Dispose() => arena.Dispose();

    [Theory]
    [InlineData(0, 100f, 40)]  // no armour: the full weapon value
    [InlineData(50, 100f, 20)] // armour 2 × 50 = 100 against K 100: half
    [InlineData(50, 300f, 30)] // the defender's K: 300 / (300 + 100)
    public void AHitIsReducedByTheDefendersArmour(int conqueredVillages, float defenderK, long expected)
    {
        arena.inventory.conqueredVillageProgress = conqueredVillages;
        // Only the archer's constant is changed; the swordsman keeps 100. The third row therefore
        // tells the two apart: 40 × 300 / (300 + 100) = 30 with the defender's constant, but 20
        // with the attacker's.
        arena.math.stats[(int)AttackableType.Archer]!.armorK = defenderK;
        var hero = arena.spawn<RecordingAttackable>("swordsman", Team.Innocent, Vector3.Zero, AttackableType.Swordsman);
        var enemy = arena.spawn<RecordingAttackable>("archer", Team.Villein, new Vector3(0, 0, 1), AttackableType.Archer);
        arena.step();
        Assert.Equal(100, enemy.maxHealth);
        Assert.Equal(100, enemy.currentHealth);

        enemy.onGetDamage(GameMathManager.damage(hero.charStatInfo, enemy.charStatInfo), false);
        Assert.Equal(100 - expected, enemy.currentHealth);
    }

    /// <summary>
    /// The boss rule needs both side and kind: with 23 villages a Villein boss has level 3, while
    /// an Innocent boss gets the same 24 as a swordsman.
    /// </summary>
    [Theory]
    [InlineData(Team.Innocent, AttackableType.Swordsman, 24, 24, 24)] // one above the conquered villages
    [InlineData(Team.Innocent, AttackableType.Boss, 24, 24, 24)]
    [InlineData(Team.Villein, AttackableType.Swordsman, 23, 23, 23)]
    [InlineData(Team.Villein, AttackableType.Boss, 3, 3, 3)] // one boss level per ten villages
    public void LevelsComeFromTheSideAndKind(Team team, AttackableType type, int damage, int armor, int hp)
    {
        arena.inventory.conqueredVillageProgress = 23;
        Assert.Equal((damage, armor, hp), AttackableObject.getLevel(team, type));
    }

    /// <summary>
    /// The first read of charStatInfo builds the record with level 4 and keeps it. Raising the
    /// progress to 9 afterwards must return the same instance, still at level 4, so a living
    /// fighter does not change strength.
    /// </summary>
    [Fact]
    public void TheStatRecordIsReadOnceAndLaterLevelsDoNotReachIt()
    {
        arena.inventory.conqueredVillageProgress = 4;
        var enemy = arena.spawn<RecordingAttackable>("raider", Team.Villein, Vector3.Zero, AttackableType.Archer);
        var first = enemy.charStatInfo;
        arena.inventory.conqueredVillageProgress = 9;
        Assert.Same(first, enemy.charStatInfo);
        Assert.Equal((AttackableType.Archer, 4f, 4f, 4f), (first.attackableType, first.damageLevel, first.armorLevel, first.hpLevel));
    }
}
