using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Fjordheim.Engine.Content;

namespace Fjordheim.Content;

/// <summary>
/// Readers for the content files' types, written by the compiler instead of
/// being worked out by reflection on the first read: that working-out was most of
/// the start's content time. A type not listed here (a section added since) is
/// still read, by reflection, exactly as before; nothing needs registering.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(UI.PopupScreensSO))]
[JsonSerializable(typeof(Persistence.SaveCatalog.SaveListContent))]
[JsonSerializable(typeof(List<Persistence.SaveCatalog.BuildingContent>))]
[JsonSerializable(typeof(Persistence.SaveCatalog.ShopOffersContent))]
[JsonSerializable(typeof(Hero.HeroTuning))]
[JsonSerializable(typeof(Periphery.TutorialContent))]
[JsonSerializable(typeof(Periphery.DeviceManager.Lists))]
[JsonSerializable(typeof(Feedback.SoundTableSO))]
[JsonSerializable(typeof(Feedback.LanguagesSO))]
[JsonSerializable(typeof(QuarryLook))]
[JsonSerializable(typeof(CombatVisuals))]
[JsonSerializable(typeof(SoldierContent))]
[JsonSerializable(typeof(Enemies.BattleSettingsSO))]
[JsonSerializable(typeof(Enemies.VillageWaveSO))]
[JsonSerializable(typeof(Enemies.VillageLayoutFile))]
[JsonSerializable(typeof(Items.EquipItemListSO))]
[JsonSerializable(typeof(Rules.GameMathSO))]
[JsonSerializable(typeof(Village.VillageContent.OrderFile))]
[JsonSerializable(typeof(Village.VillageContent.HeadquartersFile))]
[JsonSerializable(typeof(Village.VillageContent.LayoutFile))]
public sealed partial class ContentJson : JsonSerializerContext
{
    /// <summary>Put in front of the content reader's chain as soon as the game's code is loaded, before any file is read.</summary>
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void useForContent() => ContentStore.UseGeneratedReaders(Default);
}
