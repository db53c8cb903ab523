using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.CompilerServices;
using System.Threading.Tasks;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Feedback;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Content;

/// <summary>
/// Every designer file under content/, read and checked once at start-up and
/// handed to the scenes and services; nothing else opens a content file.
///
/// To add a section: a property here, its read and its take in <see cref="readSections"/>
/// (a parse fault becomes a fault of the check by itself), and its rules as one
/// more entry of <see cref="GameContentRules.SETS"/>.
/// </summary>
public sealed class GameContent
{
    private GameContent(ContentStore store) => this.store = store;

    /// <summary>Where the files came from, and each file's field positions for faults found later.</summary>
    public ContentStore store { get; }
    public string root => store.Root;

    // A section is null only when its file could not be read; the faults then say why.
    public VillageContent village { get; private set; } = null!;
    public SaveCatalog.Files saves { get; private set; } = null!;
    public GameMathSO balance { get; private set; } = null!;
    public HeroTuning hero { get; private set; } = null!;
    public AnimationControllerData heroAnimation { get; private set; } = null!;
    public CombatVisuals combat { get; private set; } = null!;
    public SoldierContent soldiers { get; private set; } = null!;
    public QuarryLook quarry { get; private set; } = null!;
    public PopupScreensSO popups { get; private set; } = null!;
    public HapticGroupSO haptics { get; private set; } = null!;
    /// <summary>The fallback language's texts: what shows until a language is chosen, and what every other table is checked against.</summary>
    public TextTable texts { get; private set; } = null!;
    public Periphery.TutorialContent tutorial { get; private set; } = null!;
    public Periphery.DeviceManager.Lists devices { get; private set; } = null!;
    /// <summary>Every shipped language.</summary>
    public Feedback.LanguagesSO languages { get; private set; } = null!;
    public Feedback.SoundTableSO sounds { get; private set; } = null!;
    public Engine.Models.ModelKit models { get; private set; } = null!;
    public Engine.Models.FigureKit figures { get; private set; } = null!;
    public Enemies.BattleSettingsSO battle { get; private set; } = null!;
    public Enemies.VillageWaveSO waves { get; private set; } = null!;
    /// <summary>The creatures of the home woods and their packs.</summary>
    public Enemies.CreatureContent creatures { get; private set; } = null!;
    /// <summary>When raiders come to the home village.</summary>
    public Combat.RaidSettingsSO raids { get; private set; } = null!;
    /// <summary>The equipment templates and the starting set.</summary>
    public Items.EquipItemListSO items { get; private set; } = null!;
    public UI.BackPack.BackPackScreenSO backpack { get; private set; } = null!;
    /// <summary>The enemy villages' layouts that could be read, in number order (each knows its <c>number</c>).</summary>
    public List<Enemies.VillageLayoutFile> villages { get; private set; } = new();

    /// <summary>Every fault the check found, in file order; empty when the content is sound.</summary>
    public IReadOnlyList<ContentFault> faults { get; private set; } = Array.Empty<ContentFault>();

    public bool isSound => faults.Count == 0;

    /// <summary>
    /// Reads every file under <paramref name="root"/> (the shipped folder when null)
    /// and runs every rule, collecting all faults instead of stopping at the first.
    /// </summary>
    public static GameContent load(string? root = null)
    {
        var content = new GameContent(new ContentStore(root));
        var faults = new ContentFaults();
        content.readSections(faults);
        foreach (var file in content.store.FilesRead.OrderBy(f => f, StringComparer.Ordinal))
            foreach (var (path, line) in content.store.PositionsOf(file)?.Duplicates ?? Array.Empty<(string, long)>())
                faults.Add(file, path, "the same name appears twice in one object; one of the values would be lost", line);
        var sink = new GameContentRules.Sink(content.store, faults);
        foreach (var (_, rule) in GameContentRules.SETS) rule(content, sink);
        content.faults = faults.All.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Line ?? 0).ToList();
        return content;
    }

    /// <summary>Loads and refuses content with any fault, naming every one.</summary>
    public static GameContent loadSound(string? root = null)
    {
        var content = load(root);
        if (!content.isSound)
        {
            var all = new ContentFaults();
            foreach (var f in content.faults) all.Add(f);
            all.ThrowIfAny();
        }
        return content;
    }

    private void readSections(ContentFaults faults)
    {
        // The sections share nothing but the store, so they are parsed side by side: most of
        // start-up's content time is the parser compiling its readers for each file's types,
        // and that goes faster on several cores. The model kit is built here meanwhile.
        var village = section(() => VillageContent.read(store));
        var saves = section(() => SaveCatalog.read(store));
        var balance = section(() => BalanceContent.load(store));
        var hero = section(() => HeroTuning.load(store));
        var heroAnimation = hero.ContinueWith(h => h.Result.value is { } tuning
            ? tryRead(() => AnimationControllerData.Load(store, tuning.animation))
            : default, TaskScheduler.Default);
        var combat = section(() => CombatVisuals.load(store));
        var soldiers = section(() => SoldierContent.load(store));
        var quarry = section(() => QuarryLook.load(store));
        var popups = section(() => PopupScreensSO.load(store));
        var haptics = section(() => HapticGroupSO.load(store));
        var languages = section(() => Feedback.LanguagesSO.load(store));
        var tutorial = section(() => Periphery.TutorialContent.load(store));
        var devices = section(() => Periphery.DeviceManager.Lists.load(store));
        var sounds = section(() => Feedback.SoundTableSO.load(store));
        var battle = section(() => store.LoadJson<Enemies.BattleSettingsSO>(Enemies.BattleSettingsSO.FILE));
        var waves = section(() => store.LoadJson<Enemies.VillageWaveSO>(Enemies.VillageWaveSO.FILE));
        var items = section(() => store.LoadJson<Items.EquipItemListSO>(Items.EquipItemListSO.FILE));
        var backpack = section(() => UI.BackPack.BackPackScreenSO.load(store));
        var creatures = section(() => Enemies.CreatureContent.load(store));
        var raids = section(() => store.LoadJson<Combat.RaidSettingsSO>(Combat.RaidSettingsSO.FILE));
        // The model kit reports each of its faults itself.
        (models, figures) = GameModels.load(store, faults);

        // Faults are taken in the order the sections are listed, whatever order they finished in.
        this.village = take(village, faults);
        this.saves = take(saves, faults);
        this.balance = take(balance, faults);
        this.hero = take(hero, faults);
        if (this.hero is not null) this.heroAnimation = take(heroAnimation, faults);
        this.combat = take(combat, faults);
        this.soldiers = take(soldiers, faults);
        this.quarry = take(quarry, faults);
        this.popups = take(popups, faults);
        this.haptics = take(haptics, faults);
        this.languages = take(languages, faults);
        this.texts = this.languages?.fallbackTable!;
        this.tutorial = take(tutorial, faults);
        this.devices = take(devices, faults);
        this.sounds = take(sounds, faults);
        this.battle = take(battle, faults);
        this.waves = take(waves, faults);
        this.items = take(items, faults);
        this.backpack = take(backpack, faults);
        this.creatures = take(creatures, faults);
        this.raids = take(raids, faults);
        // The battle settings say how many enemy villages there are; their layouts are then read side by side too.
        var layouts = new List<Task<(Enemies.VillageLayoutFile? value, ContentException? fault)>>();
        for (int n = 1; this.battle is not null && n <= this.battle.totalVillageCount; n++)
        {
            int number = n;
            // Read without the layout rules: the content check reports every broken rule of every village, not the first.
            layouts.Add(section(() => Enemies.VillageLayoutFile.read(store, number)));
        }
        foreach (var layout in layouts)
            if (take(layout, faults) is { } read) villages.Add(read);
        if (this.texts is not null) this.popups?.applyTexts(this.texts);
    }

    private static Task<(T? value, ContentException? fault)> section<T>(Func<T> read) where T : class =>
        Task.Run(() => tryRead(read));

    private static (T? value, ContentException? fault) tryRead<T>(Func<T> read) where T : class
    {
        try { return (read(), null); }
        catch (ContentException e) { return (null, e); }
    }

    private T take<T>(Task<(T? value, ContentException? fault)> task, ContentFaults faults) where T : class
    {
        // Anything but a content fault is a bug and stops the start as it did when read in line.
        var (value, e) = task.GetAwaiter().GetResult();
        if (e is null) return value!;
        faults.Add(e.File, e.Field ?? "", e.Reason, e.Line ?? (e.Field is null ? null : store.LineOf(e.File, e.Field)));
        return null!;
    }

    // ---------------------------------------------------------------- one content per runtime

    private static readonly ConditionalWeakTable<Runtime, GameContent> ATTACHED = new();
    private static readonly Lazy<GameContent> SHIPPED = new(() => loadSound());

    /// <summary>Hands <paramref name="content"/> to everything that runs in <paramref name="runtime"/>.</summary>
    public static void attach(Runtime runtime, GameContent content) => ATTACHED.AddOrUpdate(runtime, content);

    /// <summary>
    /// The content of <paramref name="runtime"/>: what its host attached, else the
    /// shipped files (read once per process), so small test worlds need no set-up.
    /// </summary>
    public static GameContent of(Runtime runtime) => ATTACHED.TryGetValue(runtime, out var c) ? c : SHIPPED.Value;

    /// <summary>The content of the running runtime, or the shipped files outside one.</summary>
    public static GameContent current => Runtime.HasCurrent ? of(Runtime.Current) : SHIPPED.Value;

    /// <summary>The shipped files, read and checked once per process.</summary>
    public static GameContent shipped => SHIPPED.Value;
}
