using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvella.Game.Ads;

/// <summary>
/// How the ads' files are read, made when the game is compiled: the first read of the settings or the
/// catalogue costs no reflection (no serializer built at run time). Names match whatever their case,
/// comments and trailing commas are allowed, and the display type is written by name.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(MediationSettings))]
[JsonSerializable(typeof(HouseAdCatalog.CatalogFile))]
internal sealed partial class AdsJson : JsonSerializerContext;
