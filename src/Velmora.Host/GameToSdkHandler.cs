using System.Text.Json;

namespace Velmora.Host;

/// <summary>
/// The activity's "gameToSDK": one text, the envelope naming an SDK method and its parameter, handed to
/// that SDK method. An envelope the host cannot read, or a method no SDK offers, is logged and ignored:
/// the host has no way to fail the game's call.
/// </summary>
public sealed class GameToSdkHandler : IHostCallHandler
{
    public const string GameToSdk = "gameToSDK";

    private readonly Dictionary<string, ISdkMethod> _methods;

    public GameToSdkHandler(IEnumerable<ISdkMethod> methods) => _methods = methods.ToDictionary(m => m.MethodName, StringComparer.Ordinal);

    public IReadOnlyCollection<string> MethodNames => [GameToSdk];

    public void Handle(string methodName, IReadOnlyList<object?> arguments)
    {
        if (arguments is not [string json])
            throw new ArgumentException($"{GameToSdk} takes one text, the SDK call's envelope.", nameof(arguments));
        DwGameMessage? message;
        try
        {
            message = JsonSerializer.Deserialize(json, SDKJsonContext.Default.DwGameMessage);
        }
        catch (JsonException e)
        {
            HostLog.Warning($"{GameToSdk}: unreadable envelope {json}: {e.Message}");
            return;
        }
        if (message is null || !_methods.TryGetValue(message.dwMethodName, out var method))
        {
            HostLog.Warning($"{GameToSdk}: no SDK offers {message?.dwMethodName ?? "null"}; ignored.");
            return;
        }
        HostLog.Info($"{GameToSdk}: {message.dwMethodName}({message.dwParameters})");
        method.Handle(message.dwParameters);
    }
}
