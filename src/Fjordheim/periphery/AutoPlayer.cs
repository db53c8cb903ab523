using System;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Periphery;

/// <summary>
/// The scripted player in a scene. Before each frame the host asks it to fill
/// the input: it looks at the scene, lets the brain decide, and writes the
/// joystick and, for a button, a press followed by a release one frame later,
/// exactly as a finger would. It never calls the game to make progress.
/// A small line at the bottom of the screen says what it is doing.
/// </summary>
public sealed class AutoPlayer : Component
{
    public const string OBJECT_NAME = "AutoPlayer";

    private readonly AutoPlayEyes _eyes = new();
    private readonly AutoPlayView _view = new();
    private readonly AutoPlayBrain _brain = new();
    private Vector2? _release;
    private ScreenText? _label;
    private AutoPlayGoal _shownGoal = (AutoPlayGoal)(-1);

    public AutoPlayBrain brain => _brain;
    public AutoPlayView view => _view;

    /// <summary>Presses written so far (each is followed by its release).</summary>
    public int presses { get; private set; }

    protected override void OnCreate()
    {
        var o = new SceneObject(Runtime, "AutoPlayLabel");
        o.Node.SetParent(Node, keepWorldPose: false);
        _label = o.AddComponent<ScreenText>();
        _label.Anchor = new Vector2(0.5f, 0.975f);
        _label.Size = 34f;
        _label.Color = Color.FromBytes(255, 255, 255, 200);
    }

    /// <summary>Writes this frame's input. Call before the frame is stepped.</summary>
    public void play(InputState input)
    {
        _eyes.look(Runtime, _view);
        var command = _brain.decide(_view);
        input.Joystick = command.joystick;
        input.JoystickOrigin = null;

        if (_release is { } at)
        {
            input.Pointer = new PointerState { Position = at, IsDown = false, Pressed = false, Released = true };
            input.TouchCount = 0;
            _release = null;
        }
        else if (command.press is { } p)
        {
            input.Pointer = new PointerState { Position = p, IsDown = true, Pressed = true, Released = false };
            input.TouchCount = 1;
            _release = p;
            presses++;
        }
        else
        {
            input.Pointer = new PointerState { Position = input.Pointer.Position };
            input.TouchCount = 0;
        }
        showGoal(command.goal);
    }

    private void showGoal(AutoPlayGoal goal)
    {
        if (goal == _shownGoal || _label is null) return;
        _shownGoal = goal;
        _label.Text = "autoplay: " + goal switch
        {
            AutoPlayGoal.Mine => "mining",
            AutoPlayGoal.Deliver => "carrying stone to the site",
            AutoPlayGoal.Upgrade => "going to upgrade",
            AutoPlayGoal.Collect => "collecting from the quarry",
            AutoPlayGoal.GoHome => "going home",
            AutoPlayGoal.CloseAdvert => "closing the advert",
            AutoPlayGoal.CloseCard => "closing the card",
            AutoPlayGoal.PressUpgrade => "upgrading",
            AutoPlayGoal.BuySoldiers => "going to buy soldiers",
            AutoPlayGoal.PressBuy => "buying soldiers",
            AutoPlayGoal.Heal => "going to the hospital",
            AutoPlayGoal.PressHeal => "healing",
            AutoPlayGoal.LeavePopup => "leaving",
            AutoPlayGoal.GoToWar => "going to war",
            AutoPlayGoal.Fight => "leading the army",
            AutoPlayGoal.WaitForArmy => "waiting for the army",
            AutoPlayGoal.Loot => "collecting coins",
            AutoPlayGoal.Defend => "fighting",
            _ => "looking around",
        };
    }
}

/// <summary>
/// Keeps a scripted player in whatever scene is loaded: one is added to the
/// scene running when it starts and to every scene loaded after. The host calls
/// <see cref="beforeStep"/> before each frame.
/// </summary>
public sealed class AutoPlayDriver : IDisposable
{
    private readonly Runtime _runtime;
    private AutoPlayer? _player;

    public AutoPlayDriver(Runtime runtime)
    {
        _runtime = runtime;
        _runtime.Scenes.SceneLoaded += onSceneLoaded;
        attach();
        Log.Info("Autoplay is on: a scripted player steers the hero.");
    }

    /// <summary>The scripted player of the scene now running, if there is one.</summary>
    public AutoPlayer? player => _player is { IsDestroyed: false } p ? p : null;

    /// <summary>Raids that ended with the hero home and alive since the player started.</summary>
    public int raidsBeaten { get; private set; }

    private bool _raidSeen;

    public void beforeStep(InputState input)
    {
        if (_player is null || _player.IsDestroyed) attach();
        _player?.play(input);
        watchRaid();
    }

    // A long unattended run is read afterwards from its log: each trip and each raid leaves a line.
    private void watchRaid()
    {
        bool raiding = _player is { IsDestroyed: false } p && p.view.raid;
        if (!_raidSeen && raiding) Log.Info($"Autoplay: a raid comes at frame {_runtime.Clock.FrameCount}.");
        if (_raidSeen && !raiding && Fjordheim.Rules.GameManager.playerLocationType == Fjordheim.Rules.LocationType.Home && !Fjordheim.Rules.GameManager.isGameOver)
        {
            raidsBeaten++;
            Log.Info($"Autoplay: raid {raidsBeaten} beaten at frame {_runtime.Clock.FrameCount}.");
        }
        _raidSeen = raiding;
    }

    private void onSceneLoaded(Scene scene)
    {
        int conquered = Fjordheim.Rules.GameRecords.tryInventorySO()?.conqueredVillageProgress ?? 0;
        Log.Info($"Autoplay: frame {_runtime.Clock.FrameCount}, scene '{scene.Name}', {conquered} villages conquered.");
        _raidSeen = false;
        attach();
    }

    private void attach()
    {
        if (_player is { IsDestroyed: false } && _player.Object.Scene == _runtime.Scenes.ActiveScene) return;
        // A new scene means new places: its player starts with a fresh brain.
        var o = new SceneObject(_runtime, AutoPlayer.OBJECT_NAME);
        _player = o.AddComponent<AutoPlayer>();
    }

    public void Dispose() => _runtime.Scenes.SceneLoaded -= onSceneLoaded;
}
