using System.Text.Json.Serialization;
using Velmora.DevServer.Faults;

namespace Velmora.DevServer.Http;

[JsonSourceGenerationOptions(UseStringEnumConverter = true, PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(UpdateAnswer))]
[JsonSerializable(typeof(FaultRequest))]
[JsonSerializable(typeof(Fault[]))]
internal sealed partial class DevServerJsonContext : JsonSerializerContext;
