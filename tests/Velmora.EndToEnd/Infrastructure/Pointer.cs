using System.Numerics;
using Velmora.Engine;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>Clicks on screen as a player would: the pointer goes down and up again at the middle of a UI rectangle, a frame each.</summary>
public static class Pointer
{
    public static void Click(Player player, RectTransform target)
    {
        // a frame first: the target is laid out on the screen when it is drawn, and the event system hits what was drawn
        player.Step(1 / 30.0);
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var middle = RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2);
        player.Input.ReportMousePosition(middle);
        player.Step(1 / 30.0);
        player.Input.ReportMouseButton(0, true);
        player.Step(1 / 30.0);
        player.Input.ReportMouseButton(0, false);
        player.Step(1 / 30.0);
    }
}
