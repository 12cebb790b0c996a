using System.Text.Json.Serialization;

/// <summary>JSON form of <see cref="BattleInput"/>, generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(BattleInput))]
internal sealed partial class BattleInputJsonContext : JsonSerializerContext;
