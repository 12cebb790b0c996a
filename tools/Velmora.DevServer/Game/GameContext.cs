using Microsoft.Extensions.Logging;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer.Game;

/// <summary>What every connection of one game server shares.</summary>
internal sealed record GameContext(ProtocolCodec Codec, GameWorld World, GameServerOptions Options, GameFaults Faults, ILogger Log);
