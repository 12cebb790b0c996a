using System.Text.Json.Serialization;

/// <summary>JSON form of <see cref="CrashData"/>, generated at build time.</summary>
[JsonSerializable(typeof(CrashData))]
internal sealed partial class CrashDataJsonContext : JsonSerializerContext;
