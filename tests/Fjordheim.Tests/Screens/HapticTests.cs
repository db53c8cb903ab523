/*
 * Sends named haptic requests from a table row through to a recording vibration device and checks
 * what arrives there. A typical test builds rows with table, hands them to the shared manager
 * through managerWith, fires the static Haptic call and compares the recorded strings. The spacing
 * tests depend on the order of world runs and requests, because the gap between two requests is
 * simulated time. The manager has to be set up before the first request, since a request without
 * one is dropped. Later tests change the device itself: missing, switched off or throwing.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Feedback;
using Fjordheim.Tests.Economy;

namespace Fjordheim.Tests.Screens;

public class HapticTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case starts with its
    /// own world, and Dispose tears it down before the next case here begins.
    /// </summary>
    private readonly EconomyWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A plain effect is recorded by its name, such as Light, and a waveform as its timings, such
    /// as pattern:25,125,25.
    /// </summary>
    private List<string> calls => _world.vibration.Calls;

    /// <summary>
    /// All rows go into a single profile, so the rule that an earlier profile wins plays no part in
    /// the tests that use this.
    /// </summary>
    private static HapticGroupSO table(params HapticItem[] rows)
    {
        var profile = new HapticSO { title = "test" };
        profile.phaseHaptics.AddRange(rows);
        return new HapticGroupSO { hapticProfiles = { profile } };
    }

    /// <summary>
    /// Reading instance brings the manager into being. init then gives it the player's data, which
    /// holds the disableHaptic switch, and the table in which names are looked up. The static
    /// Haptic call reaches this same manager, so callers can ignore the return value.
    /// </summary>
    private PhaseBasedHapticManager managerWith(HapticGroupSO group)
    {
        var manager = PhaseBasedHapticManager.instance;
        manager.init(_world.dataSO, group);
        return manager;
    }

    [Fact]
    public void the_shipped_table_names_every_effect_the_game_asks_for()
    {
        // Reads the shipped content instead of a table built here, so renaming or removing one of
        // these rows fails the test.
        var group = HapticGroupSO.load(new ContentStore());
        foreach (var name in new[] { "click", "collect", "mining", "get_damage", "get_stone", "building_completed", "upgrade", "buy_shop" })
            Assert.NotNull(group.findRelatedHapticItem(name));
    }

    [Fact]
    public void the_first_profile_that_lists_a_name_wins()
    {
        // The id x is in both profiles with different kinds, so getting Heavy proves the first
        // profile was used. The id y is only in the second, which proves the search goes on past a
        // profile that lacks the name.
        var early = new HapticSO { title = "a", phaseHaptics = { new HapticItem { id = "x", feedbackType = HapticFeedbackType.FeedbackHeavy } } };
        var late = new HapticSO { title = "b", phaseHaptics = { new HapticItem { id = "x", feedbackType = HapticFeedbackType.FeedbackLight }, new HapticItem { id = "y" } } };
        var group = new HapticGroupSO { hapticProfiles = { early, late } };

        Assert.Equal(HapticFeedbackType.FeedbackHeavy, group.findRelatedHapticItem("x")!.feedbackType);
        Assert.NotNull(group.findRelatedHapticItem("y"));
        Assert.Null(group.findRelatedHapticItem("z"));
    }

    [Fact]
    public void a_name_repeated_within_its_spacing_vibrates_once()
    {
        managerWith(table(new HapticItem { id = "collect", frequency = 0.2f, feedbackType = HapticFeedbackType.FeedbackLight }));
        _world.run(1f);

        // The requests fall at 1.0, 1.1 and 1.25 seconds. The second is 0.1 after the first and is
        // dropped; the third is 0.25 after the first and plays. A dropped request must not restart
        // the spacing, or the third, only 0.15 after the second, would be lost too.
        PhaseBasedHapticManager.Haptic("collect", 0);
        _world.run(0.1f);
        PhaseBasedHapticManager.Haptic("collect", 0);
        _world.run(0.15f);
        PhaseBasedHapticManager.Haptic("collect", 0);

        Assert.Equal(new[] { "Light", "Light" }, calls);
    }

    [Fact]
    public void the_spacing_is_shared_by_every_name_and_a_switched_off_row_still_takes_its_turn()
    {
        managerWith(table(
            new HapticItem { id = "mining", frequency = 0.2f, feedbackType = HapticFeedbackType.FeedbackMedium },
            new HapticItem { id = "click", frequency = 0.2f, feedbackType = HapticFeedbackType.FeedbackSelection },
            new HapticItem { id = "muted", isActive = false, frequency = 0.2f }));
        _world.run(1f);

        // In seconds: mining plays at 1.0, click is dropped at 1.1, muted is taken silently at
        // 1.25, click at 1.35 is 0.1 after it and dropped, and click at 1.5 is 0.25 after it and
        // plays.
        PhaseBasedHapticManager.Haptic("mining", 0);
        _world.run(0.1f);
        PhaseBasedHapticManager.Haptic("click", 0);        // too close to the mining one
        _world.run(0.15f);
        PhaseBasedHapticManager.Haptic("muted", 0);        // silent, but moves the clock
        _world.run(0.1f);
        PhaseBasedHapticManager.Haptic("click", 0);        // too close to the muted one
        _world.run(0.15f);
        PhaseBasedHapticManager.Haptic("click", 0);

        Assert.Equal(new[] { "Medium", "Selection" }, calls);
    }

    [Fact]
    public void nothing_vibrates_while_the_player_has_switched_haptics_off()
    {
        managerWith(table(new HapticItem { id = "click", feedbackType = HapticFeedbackType.FeedbackSelection }));
        // The switch is set after init, so the manager has to read it from the shared data at each
        // request and not keep a copy from setup.
        _world.dataSO.disableHaptic = true;

        PhaseBasedHapticManager.Haptic("click", 0);

        Assert.Empty(calls);
    }

    [Fact]
    public void without_a_manager_a_haptic_does_nothing_and_makes_none()
    {
        // Nothing here has read instance yet. The static call must first ask whether a manager
        // exists, because going through instance would create one.
        PhaseBasedHapticManager.Haptic("click", 0);

        Assert.Empty(calls);
        Assert.False(PhaseBasedHapticManager.hasInstance);
    }

    [Fact]
    public void unknown_names_do_nothing_and_an_empty_name_is_an_error()
    {
        managerWith(table(new HapticItem { id = "click" }));

        // Neither request may reach the device. The error checked below belongs to the empty name.
        PhaseBasedHapticManager.Haptic("nope", 0);
        PhaseBasedHapticManager.Haptic("", 0);

        Assert.Empty(calls);
        Assert.Contains("There is no haptic id!", _world.log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A null expectation marks a kind that has no device effect, so the recorder must stay empty
    /// for it.
    /// </summary>
    [Theory]
    [InlineData(HapticFeedbackType.FeedbackLight, "Light")]
    [InlineData(HapticFeedbackType.FeedbackMedium, "Medium")]
    [InlineData(HapticFeedbackType.FeedbackHeavy, "Heavy")]
    [InlineData(HapticFeedbackType.FeedbackSelection, "Selection")]
    [InlineData(HapticFeedbackType.FeedbackSuccess, "pattern:25,125,25")]
    [InlineData(HapticFeedbackType.FeedbackWarning, "pattern:25,200,25")]
    [InlineData(HapticFeedbackType.FeedbackError, "pattern:25,75,25,75,25,75,25")]
    [InlineData(HapticFeedbackType.FeedbackSoft, null)]
    [InlineData(HapticFeedbackType.FeedbackRigid, null)]
    public void each_kind_becomes_its_device_effect(HapticFeedbackType kind, string? expected)
    {
        managerWith(table(new HapticItem { id = "x", feedbackType = kind }));

        PhaseBasedHapticManager.Haptic("x", 0);

        if (expected is null) Assert.Empty(calls);
        else Assert.Equal(new[] { expected }, calls);
    }

    [Fact]
    public void vibrations_are_not_logged_one_by_one()
    {
        managerWith(table(new HapticItem { id = "click", frequency = 0f, feedbackType = HapticFeedbackType.FeedbackSelection }));
        // Creates the device-side manager before counting, so that anything it logs while starting
        // is not charged to the requests below.
        _ = HapticManager.instance;
        int before = _world.log.Messages(LogLevel.Log).Count();

        // With a spacing of zero and a step after each request all five get through, so the
        // unchanged log count is measured over real vibrations and not over dropped requests.
        for (int i = 0; i < 5; i++) { PhaseBasedHapticManager.Haptic("click", 0); _world.step(); }

        Assert.Equal(5, calls.Count);
        Assert.Equal(before, _world.log.Messages(LogLevel.Log).Count());
    }

    [Fact]
    public void a_device_without_a_vibrator_or_a_switched_off_service_stays_still()
    {
        managerWith(table(new HapticItem { id = "click", frequency = 0f, feedbackType = HapticFeedbackType.FeedbackSelection }));
        _world.vibration.HasVibrator = false;
        PhaseBasedHapticManager.Haptic("click", 0);
        // The vibrator is put back so that only the service's own switch can stop the second
        // request; each cause is tested alone.
        _world.vibration.HasVibrator = true;
        HapticManager.instance.isActive = false;
        PhaseBasedHapticManager.Haptic("click", 0);

        Assert.Empty(calls);
    }

    [Fact]
    public void a_failing_device_is_reported_once()
    {
        // The failing device goes in before the manager is set up and the first request is made.
        _world.runtime.Services.Vibration = new BrokenVibration();
        managerWith(table(new HapticItem { id = "click", frequency = 0f, feedbackType = HapticFeedbackType.FeedbackSelection }));

        // An exception escaping Haptic would fail the test on the first pass, so the failure has
        // to be caught on the way, and three requests may leave only one warning.
        for (int i = 0; i < 3; i++) PhaseBasedHapticManager.Haptic("click", 0);

        Assert.Single(_world.log.Messages(LogLevel.Warning), m => m.Contains("vibration service failed"));
    }

    /// <summary>
    /// Claims to have a vibrator, so a request is not dropped by that check and gets as far as the
    /// throwing call.
    /// </summary>
    private sealed class BrokenVibration : IVibrationService
    {
        public bool HasVibrator => true;
        public void Vibrate(VibrationKind kind) => throw new InvalidOperationException("no motor");
        public void Vibrate(ReadOnlySpan<long> pattern, ReadOnlySpan<int> amplitudes) => throw new InvalidOperationException("no motor");
        public void Cancel() { }
    }
}
