/*
 * Tests the animation controller: state transitions, layer weights, parameters and the named
 * moments that clips report. Most tests parse the small two-layer definition below, build a model
 * with the Model helper, set parameters and advance the runtime, then read the current state and
 * the log of heard moments. Parameters take effect when the runtime steps, not when they are set,
 * so the order of setters and steps is part of each test. Other tests break the definition on
 * purpose or load the shipped controller files.
 */
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

public class AnimationControllerTests
{
    // One base layer (Idle, Attack one-shot, Spin looping) and one overlay layer whose
    // looping Chop clip reports "chop"; the overlay starts at weight 0.
    private const string TwoLayers = """
    {
      "Name": "test",
      "Clips": [
        { "Name": "idle", "Length": 1, "Loop": true, "Pose": "idle" },
        { "Name": "attack", "Length": 1, "Loop": false, "Pose": "attack", "Moments": [ { "Name": "bite", "Time": 0.5 } ] },
        { "Name": "spin", "Length": 0.5, "Loop": true, "Moments": [ { "Name": "tick", "Time": 0.0 } ] },
        { "Name": "chop", "Length": 1, "Loop": true, "Pose": "pickaxe", "Moments": [ { "Name": "chop", "Time": 0.5 } ] }
      ],
      "Parameters": [
        { "Name": "go", "Type": "Trigger" },
        { "Name": "spin", "Type": "Trigger" },
        { "Name": "back", "Type": "Bool" },
        { "Name": "speed", "Type": "Float" },
        { "Name": "kind", "Type": "Int", "Default": 2 }
      ],
      "Layers": [
        { "Name": "Base", "DefaultState": "Idle",
          "States": [ { "Name": "Idle", "Clip": "idle" }, { "Name": "Attack", "Clip": "attack" }, { "Name": "Spin", "Clip": "spin" },
                      { "Name": "Fast", "Clip": "idle" }, { "Name": "Kind3", "Clip": "idle" } ],
          "Transitions": [
            { "From": "Idle", "To": "Attack", "Conditions": [ { "Parameter": "go", "Mode": "If" } ] },
            { "From": "Idle", "To": "Spin", "Conditions": [ { "Parameter": "spin", "Mode": "If" } ] },
            { "From": "*", "To": "Idle", "Conditions": [ { "Parameter": "back", "Mode": "If" } ] },
            { "From": "Idle", "To": "Fast", "Conditions": [ { "Parameter": "speed", "Mode": "Greater", "Threshold": 0.5 } ] },
            { "From": "Idle", "To": "Kind3", "Conditions": [ { "Parameter": "kind", "Mode": "Equals", "Threshold": 3 } ] }
          ] },
        { "Name": "Overlay", "Weight": 0, "Mask": "UpperBody", "DefaultState": "Chop",
          "States": [ { "Name": "Chop", "Clip": "chop" } ], "Transitions": [] }
      ]
    }
    """;

    /// <summary>
    /// Each call parses the text again, so no test can see changes another made to the data.
    /// </summary>
    private static AnimationControllerData Data() => AnimationControllerData.Parse(TwoLayers, "test.json");

    [Fact]
    public void OneShotClipReportsItsMomentOncePerPlayAndItsTimeRunsPastOne()
    {
        var rt = new Runtime();
        var (_, ctl, log) = Model(rt, Data());
        ctl.SetTrigger("go");
        Run(rt, 3f);

        Assert.True(ctl.GetCurrentState(0).IsName("Attack"));
        Assert.Equal(1, log.Count("bite"));
        // NormalizedTime counts clip lengths since the state was entered, so a one-second clip
        // after 3 s stands near 3. CycleTime of a one-shot clip stops at 1 instead.
        Assert.InRange(ctl.GetCurrentState(0).NormalizedTime, 2.9f, 3.1f);
        Assert.Equal(1f, ctl.GetCurrentState(0).CycleTime);

        // Attack is still the current state, so this shows that Play restarts it. The moment at
        // 0.5 s is then passed a second time.
        ctl.Play("Attack", 0);
        Run(rt, 1.5f);
        Assert.Equal(2, log.Count("bite"));
    }

    [Fact]
    public void LoopingClipReportsEveryCycleIncludingAMomentAtTheStart()
    {
        var rt = new Runtime();
        var (_, ctl, log) = Model(rt, Data());
        ctl.SetTrigger("spin");
        Run(rt, 1.01f); // the Spin state is entered in the first frame, then runs two 0.5 s cycles
        Assert.Equal(3, log.Count("tick")); // at 0, 0.5 and 1.0 s of the state
    }

    [Fact]
    public void ResetTriggerDoesNotFireButAnUnusedTriggerWaitsForItsTransition()
    {
        var rt = new Runtime();
        var (_, ctl, log) = Model(rt, Data());
        ctl.SetTrigger("go");
        // Both calls come before any step, so the transition never sees the trigger set.
        ctl.ResetTrigger("go");
        Run(rt, 1f);
        Assert.True(ctl.GetCurrentState(0).IsName("Idle"));
        Assert.DoesNotContain("bite", log.Heard);

        // In Spin no transition uses "go"; it stays set and fires once Idle is back.
        ctl.SetTrigger("spin");
        // This step lets the controller leave Idle for Spin before "go" is set. Without it "go"
        // could be spent on the transition from Idle to Attack.
        rt.Step(Dt);
        ctl.SetTrigger("go");
        Run(rt, 0.5f);
        Assert.True(ctl.GetCurrentState(0).IsName("Spin"));
        Assert.True(ctl.IsTriggerSet("go"));
        ctl.SetBool("back", true);
        rt.Step(Dt);
        // "back" is a Bool and stays true until cleared, unlike a trigger. It must be off again
        // here, or the rule from any state to Idle would still hold while Idle should move on to
        // Attack.
        ctl.SetBool("back", false);
        rt.Step(Dt);
        Assert.True(ctl.GetCurrentState(0).IsName("Attack"));
        // Taking the transition uses the trigger up, so Attack cannot be entered again from the
        // same SetTrigger.
        Assert.False(ctl.IsTriggerSet("go"));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 3)]   // three cycles of one second each in 3 s
    [InlineData(0.3f, 3)] // any weight above zero delivers
    public void LayerWeightDecidesWhetherTheOverlayDeliversItsMoments(float weight, int expected)
    {
        var rt = new Runtime();
        var (_, ctl, log) = Model(rt, Data());
        // The definition gives the overlay weight 0. Its clip reports at 0.5, 1.5 and 2.5 s, which
        // makes three moments in the run at any delivering weight.
        ctl.SetLayerWeight(1, weight);
        Run(rt, 3f);
        Assert.Equal(expected, log.Count("chop"));
    }

    [Fact]
    public void BaseLayerCountsAsFullWhateverItsWeight()
    {
        var rt = new Runtime();
        var (_, ctl, log) = Model(rt, Data());
        // The zero weight would silence an overlay layer, but layer 0 still delivers its "bite".
        ctl.SetLayerWeight(0, 0f);
        ctl.SetTrigger("go");
        Run(rt, 1f);
        Assert.Equal(1, log.Count("bite"));
    }

    /// <summary>
    /// The pairs sit on both sides of each rule: Greater is strict, so 0.5 stays in Idle and 0.51
    /// moves, and Equals accepts 3 but not 4. The default of "kind" is 2, so it matches nothing
    /// until set.
    /// </summary>
    [Theory]
    [InlineData("speed", 0.5f, "Idle")]
    [InlineData("speed", 0.51f, "Fast")]
    [InlineData("kind", 3f, "Kind3")]
    [InlineData("kind", 4f, "Idle")]
    public void NumberConditionsCompareWithTheirThreshold(string parameter, float value, string expected)
    {
        var rt = new Runtime();
        var (_, ctl, _) = Model(rt, Data());
        // The setter must fit the declared type. A mismatch only logs a warning and leaves the
        // value alone, which would make the "Idle" cases pass for the wrong reason.
        if (parameter == "kind") ctl.SetInteger(parameter, (int)value);
        else ctl.SetFloat(parameter, value);
        rt.Step(Dt);
        Assert.Equal(expected, ctl.GetCurrentState(0).Name);
    }

    [Fact]
    public void UnknownParameterIsAWarningOnceAndChangesNothing()
    {
        using var cap = CaptureLogSink.Install();
        var rt = new Runtime();
        var (_, ctl, _) = Model(rt, Data());
        ctl.SetBool("nope", true);
        ctl.SetBool("nope", true);
        ctl.SetFloat("go", 1f); // a trigger is not a float
        // One warning is for "nope", although it was set twice, and the other is for using the
        // trigger "go" as a float.
        Assert.Equal(2, cap.Sink.Messages(LogLevel.Warning).Count());
        Assert.False(ctl.IsTriggerSet("go"));
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheOthersStillHear()
    {
        using var cap = CaptureLogSink.Install();
        var rt = new Runtime();
        var (model, ctl, log) = Model(rt, Data());
        model.AddComponent<ThrowingReceiver>();
        var heard = new List<string>();
        // There are now three listeners for one moment: the log component, the throwing component
        // and this event handler. Each healthy one must hear "bite" once, and the single throw
        // must give exactly one error.
        ctl.MomentReached += heard.Add;
        ctl.SetTrigger("go");
        Run(rt, 1f);
        Assert.Equal(["bite"], log.Heard);
        Assert.Equal(["bite"], heard);
        Assert.Single(cap.Sink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each case holds the text to find, its broken replacement and the expected field path, with
    /// indexes counted from 0. The first search text runs on into the Attack state because other
    /// states also use the "idle" clip, and a shorter text would break those too.
    /// </summary>
    [Theory]
    [InlineData("\"Clip\": \"idle\" }, { \"Name\": \"Attack\"", "\"Clip\": \"nothing\" }, { \"Name\": \"Attack\"", "Layers[0].States[0].Clip")]
    [InlineData("{ \"Parameter\": \"go\", \"Mode\": \"If\" }", "{ \"Parameter\": \"gone\", \"Mode\": \"If\" }", "Layers[0].Transitions[0].Conditions[0].Parameter")]
    [InlineData("{ \"Parameter\": \"go\", \"Mode\": \"If\" }", "{ \"Parameter\": \"go\", \"Mode\": \"Greater\" }", "Layers[0].Transitions[0].Conditions[0].Mode")]
    [InlineData("\"Length\": 0.5", "\"Length\": 0", "Clips[2].Length")]
    [InlineData("\"Time\": 0.5 } ] },\n    { \"Name\": \"spin\"", "\"Time\": 1.5 } ] },\n    { \"Name\": \"spin\"", "Clips[1].Moments[0].Time")]
    public void BrokenDefinitionsNameTheFaultyField(string find, string replace, string field)
    {
        // The last case searches across a line break, so Windows line ends are turned into plain
        // ones first. It also contains the four spaces that remain after the raw string's
        // indentation is removed, so re-indenting the JSON breaks that case.
        var json = TwoLayers.Replace("\r\n", "\n");
        // Replace returns the text unchanged when nothing matches. This check points to an
        // outdated search text instead of a confusing missing exception.
        Assert.Contains(find, json);
        var e = Assert.Throws<ContentException>(() => AnimationControllerData.Parse(json.Replace(find, replace), "broken.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains("broken.json", e.Message);
    }

    [Theory]
    [InlineData("animation/hero.json")]
    [InlineData("animation/creature.json")]
    [InlineData("animation/creature_giant.json")]
    public void ShippedControllersLoadAndNameOnlyKnownPoses(string path)
    {
        var data = AnimationControllerData.Load(new ContentStore(), path);
        // The pose name is the failure message, so a misspelled pose in a content file shows up
        // directly.
        Assert.All(data.Clips, c => Assert.True(PoseLibrary.IsKnown(c.Pose), c.Pose));
    }

    [Fact]
    public void HeroMiningLayerStrikesOncePerLockPeriod()
    {
        var rt = new Runtime();
        var (_, ctl, log) = Model(rt, AnimationControllerData.Load(new ContentStore(), "animation/hero.json"));
        ctl.SetBool("mining", true);
        ctl.SetLayerWeight(1, 1f);
        // Three periods of about 0.847 s make 2.54 s. The extra 0.05 s keeps frame rounding from
        // cutting off the third strike and is far too short for a fourth.
        Run(rt, 0.84666663f * 3f + 0.05f);
        Assert.Equal(3, log.Count("hitTheMine"));

        // Both swings alternate on the sword layer and each reports "sword" once.
        ctl.SetBool("mining", false);
        // The mining layer is silenced and the sword layer raised, since an overlay at weight 0
        // delivers no moments.
        ctl.SetLayerWeight(1, 0f);
        ctl.SetLayerWeight(2, 1f);
        ctl.SetBool("attack", true);
        ctl.SetBool("sword_attack_1", true);
        Run(rt, 0.75f);
        // The two flags are swapped without a step between, so the controller sees the change from
        // first to second swing in one frame.
        ctl.SetBool("sword_attack_1", false);
        ctl.SetBool("sword_attack_2", true);
        Run(rt, 0.75f);
        Assert.Equal(2, log.Count("sword"));
        Assert.Equal("Sword2", ctl.GetCurrentState(2).Name);
    }

    private sealed class ThrowingReceiver : Scenes.Component, IAnimationEventReceiver
    {
        /// <summary>
        /// Throws on each moment, so the number of logged errors equals the number of moments
        /// delivered to it.
        /// </summary>
        public void OnAnimationMoment(string momentName) => throw new InvalidOperationException("boom");
    }
}
