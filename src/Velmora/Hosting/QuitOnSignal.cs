using System.Runtime.InteropServices;
using Velmora.Engine;

namespace Velmora.Hosting;

/// <summary>
/// Turns the first Ctrl+C or SIGTERM into an orderly quit at the end of the current frame (quit handlers
/// run, the screenshot is still taken); a second one ends the process the usual way.
/// </summary>
public sealed class QuitOnSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _signals;

    public QuitOnSignal(Player player)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Handle(context, player)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Handle(context, player)),
        ];
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }

    private void Handle(PosixSignalContext context, Player player)
    {
        if (Interlocked.Increment(ref _signals) > 1)
            return;
        context.Cancel = true;
        player.Dispatcher.Post(player.Quit);
    }
}
