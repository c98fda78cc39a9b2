using System.Text.Json;
using System.Text.Json.Serialization;
using Brawnix.Data;

namespace Brawnix.Content;

/// <summary>Reads the content files (readers generated at build time: no reflection at start-up;
/// reading only, so no writers are generated). Comments and trailing commas are allowed; a key the
/// record does not know is an error, so a misspelt field cannot silently keep its default; enums are
/// written by name.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    GenerationMode = JsonSourceGenerationMode.Metadata,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(List<WeaponTemplate>))]
[JsonSerializable(typeof(List<OutfitData>))]
[JsonSerializable(typeof(List<PowerUp>))]
[JsonSerializable(typeof(ArenaRecord))]
[JsonSerializable(typeof(EffectsRecord))]
[JsonSerializable(typeof(EconomyRecord))]
internal sealed partial class ContentJson : JsonSerializerContext
{
}
