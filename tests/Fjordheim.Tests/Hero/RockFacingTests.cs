using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using Fjordheim.UI;

namespace Fjordheim.Tests.Hero;

/// <summary>A hero who stands at a rock either mines it or is told why not, however he walked up to it.</summary>
public class RockFacingTests
{
    private static readonly Vector3 ROCK = new(0f, 0f, 4f);

    // Walking into the rock at a slant, he touches its side with the rock outside
    // his narrow mining cone; letting go there leaves him standing at it.
    [Theory]
    [InlineData(1.3f, -0.1f)]
    [InlineData(-1.4f, 0.15f)]
    [InlineData(1.6f, -0.25f)]
    [InlineData(-1.2f, 0f)]
    public void a_hero_who_stops_at_the_side_of_a_rock_turns_to_it_and_mines_it(float startX, float stickX)
    {
        using var w = new HeroWorld();
        var rock = w.placeRock(ROCK);
        var hero = w.spawnHero(new Vector3(startX, 0f, 0f));
        var stick = Vector2.Normalize(new Vector2(stickX, 1f));

        w.hold(stick);
        Assert.True(w.host.RunUntil(() => hero.rockFacing is not null || rock.IsDestroyed, 240), "the hero never stood at the rock");
        w.hold(Vector2.Zero);

        Assert.True(w.host.RunUntil(() => rock.IsDestroyed, 180), $"standing at the rock from {hero.Node.Position} facing {hero.Node.Forward} mined nothing");
        Assert.True(w.host.RunUntil(() => w.inventory.stoneCount > 0, 300), "the broken rock gave no stone");

        // The gain rises from just over his head, where the player is looking.
        var gain = w.runtime.FindFirst<FloatingText>();
        Assert.NotNull(gain);
        var above = gain!.Node.Position - hero.Node.Position;
        Assert.InRange(above.Y, 1.5f, 3.5f);
        Assert.InRange(new Vector2(above.X, above.Z).Length(), 0f, 1f);
    }

    [Fact]
    public void a_hero_at_a_rock_with_an_enemy_near_is_told_why_he_does_not_mine()
    {
        using var w = new HeroWorld();
        var line = HintLine.create(w.runtime);
        var rock = w.placeRock(ROCK);
        var raider = new SceneObject("Raider") { Tag = GameLayers.TAG_ENEMY };
        raider.Node.Position = new Vector3(-2.2f, 0f, 2.2f);
        raider.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        var a = raider.AddComponent<AttackableObject>();
        a.team = Team.Villein;
        a.type = AttackableType.Swordsman;
        var hero = w.spawnHero(new Vector3(0f, 0f, 1f));

        w.hold(new Vector2(0f, 1f));
        Assert.True(w.host.RunUntil(() => line.shownText.Length > 0, 240), "the hero stood at the rock in silence");
        Assert.Equal(GuidanceTexts.ENEMY_AT_ROCK, line.shownText);
        Assert.False(rock.IsDestroyed);

        // Once the enemy is gone he mines, and the line goes away by itself.
        SceneObject.Destroy(raider);
        Assert.True(w.host.RunUntil(() => rock.IsDestroyed, 240), "with the enemy gone the hero still did not mine");
        w.hold(Vector2.Zero);
        w.host.RunFor(HintLine.SHOW_TIME + 0.2f);
        Assert.False(line.isShowing);
    }
}
