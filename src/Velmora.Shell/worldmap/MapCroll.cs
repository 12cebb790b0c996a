using System.Numerics;
using Velmora.Engine;

/// <summary>
/// Drag-to-scroll easing for a map object: a drag of the primary pointer from press to release moves the
/// object by 1 unit per 200 pixels across and 100 pixels up, eased out over about a second.
/// </summary>
public sealed class MapCroll : Component
{
    public const float PixelsPerUnitX = 200f;
    public const float PixelsPerUnitY = 100f;
    public const float StepDecay = 0.05f;

    public Vector2 pressPos;
    public Vector2 releasePos;
    public Vector3 targetPos;
    public bool bTweenMove;
    public float tweenInterval;
    public float a = 1f;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
            pressPos = Input.MousePosition;
        if (Input.GetMouseButtonUp(0))
            Release(Input.MousePosition);
        if (!bTweenMove)
            return;
        tweenInterval += a * Time.DeltaTime;
        Transform.Position = Vector3.Lerp(Transform.Position, targetPos, Math.Clamp(tweenInterval, 0f, 1f));
        a -= StepDecay;
        // at a high frame rate the step runs out before the interval reaches 1: the tween has no more to give then
        if (tweenInterval >= 1f || a <= 0f)
        {
            bTweenMove = false;
            tweenInterval = 0;
            a = 1f;
        }
    }

    private void Release(Vector2 position)
    {
        releasePos = position;
        targetPos = Transform.Position + new Vector3((releasePos.X - pressPos.X) / PixelsPerUnitX, (releasePos.Y - pressPos.Y) / PixelsPerUnitY, 0);
        bTweenMove = true;
        tweenInterval = 0;
        a = 1f;
    }
}
