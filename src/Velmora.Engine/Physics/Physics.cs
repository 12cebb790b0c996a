namespace Velmora.Engine;

/// <summary>Ray casts against the enabled colliders of the scene.</summary>
public static class Physics
{
    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        bool found = false;
        var colliders = BoxCollider.AllColliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if ((layerMask & (1 << collider.SceneObject.Layer)) == 0 || !collider.Raycast(ray, maxDistance, out float distance))
                continue;
            if (!found || distance < hit.Distance)
            {
                hit = new RaycastHit(collider, ray.GetPoint(distance), distance);
                found = true;
            }
        }
        return found;
    }
}
