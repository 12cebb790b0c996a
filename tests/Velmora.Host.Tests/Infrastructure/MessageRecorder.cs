using Velmora.Engine;

namespace Velmora.Host.Tests.Infrastructure;

/// <summary>Stands where the game's SDK bridge stands and keeps each host message as "Method:text".</summary>
internal sealed class MessageRecorder : Component
{
    public List<string> Messages { get; } = [];

    public void SDKCallBack(string text) => Messages.Add($"{nameof(SDKCallBack)}:{text}");

    public void SDKCallBack2Host(string text) => Messages.Add($"{nameof(SDKCallBack2Host)}:{text}");

    public void FromAndroid(string text) => Messages.Add($"{nameof(FromAndroid)}:{text}");
}
