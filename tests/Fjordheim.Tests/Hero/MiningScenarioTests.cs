using System.Numerics;
using Fjordheim.Hero;

namespace Fjordheim.Tests.Hero;

public class MiningScenarioTests
{
    [Fact]
    public void Walking_up_to_a_rock_and_mining_it_sends_pieces_flying_into_the_hero()
    {
        using var w = new HeroWorld();
        w.placeRock(new Vector3(0f, 0f, 7f));
        var hero = w.spawnHero();
        var collected = w.listen(TovikLib.Events.ON_STONE_COLLECTED, intPayload: true);

        w.hold(new Vector2(0f, 1f));
        Assert.True(w.host.RunUntil(() => hero.detectionInRange.characterDetectionType == CharacterDetectionType.Mine, 240), "the hero never saw the rock");
        w.hold(Vector2.Zero);
        Assert.True(w.host.RunUntil(() => w.intactRocks() == 0, 120), "the rock never broke");
        Assert.True(w.host.RunUntil(() => collected.Count > 0, 240), "no piece reached the hero");
        System.Console.WriteLine($"pieces {w.pieces()} collected {collected.Count} stack {hero.backStack!.stackIndex} pos {hero.Node.Position}");
    }
}
