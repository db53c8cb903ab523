using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fjordheim.Engine.Content;

/// <summary>Compiler-written readers for the engine's own content files (models, figures, palettes, animation).</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(Models.ModelFile))]
[JsonSerializable(typeof(Models.FigureFile))]
[JsonSerializable(typeof(Models.Palette.File))]
[JsonSerializable(typeof(Animation.AnimationControllerData))]
internal sealed partial class EngineContentJson : JsonSerializerContext
{
}
