using System.Globalization;
using System.Numerics;
using Velmora.Engine;

/// <summary>
/// Places copies of effect templates under the <see cref="ParticleNode"/>s of a subtree on its first frame
/// (the template of <see cref="operationObjects"/>[j] under every node numbered <see cref="nodes"/>[j]),
/// then deactivates its own object; the effects are switched on and off together and go with it.
/// </summary>
public sealed class ParticleManager : Component
{
    private const string EffectNamePrefix = "ef_node_";

    /// <summary>Above 0: the effects play once placed.</summary>
    public int playOnInit;

    public List<int>? nodes;
    public List<ObjectTemplate?>? operationObjects;
    public List<Vector3>? positions;
    public List<Vector3>? rotations;
    public List<Vector3>? scales;
    public List<float>? actDelays;
    public List<string>? actNames;

    /// <summary>The subtree searched for nodes; the own parent when not set.</summary>
    public Transform? parent;

    /// <summary>Called with the placed effects after each placement; set by the scripts.</summary>
    public Action<List<SceneObject?>>? message;

    // one slot per node found, in the order found; empty where no template matched
    private List<SceneObject?> efs = [];
    private int m_actDelayIndex;
    private int m_actNameIndex;

    /// <summary>The next of <see cref="actDelays"/> in turn; 0 once all were read.</summary>
    public float NextActDelay => actDelays is not null && m_actDelayIndex < actDelays.Count ? actDelays[m_actDelayIndex++] : 0f;

    /// <summary>The next of <see cref="actNames"/> in turn; "" once all were read.</summary>
    public string NextActName => actNames is not null && m_actNameIndex < actNames.Count ? actNames[m_actNameIndex++] : string.Empty;

    public List<SceneObject?> GetEffectNode() => efs;

    protected override void Start()
    {
        Operation();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => DestroyEffects();

    public void Operation()
    {
        parent ??= Transform.Parent;
        if (nodes is not null && operationObjects is not null && parent is not null)
        {
            var found = new List<ParticleNode>();
            parent.SceneObject.GetComponentsInChildren(found, includeInactive: true);
            DestroyEffects();
            efs = [.. new SceneObject?[found.Count]];
            int pairs = Math.Min(nodes.Count, operationObjects.Count);
            for (int i = 0; i < found.Count; i++)
            {
                for (int j = 0; j < pairs; j++)
                {
                    if (found[i].Node == nodes[j] && Place(found[i].SceneObject, j) is { } effect)
                        efs[i] = effect;
                }
            }
        }
        SetEffectActive(playOnInit > 0);
        message?.Invoke(efs);
    }

    /// <summary>Stops the particle systems on the direct children of every placed effect; with <paramref name="active"/> they start again from their beginning.</summary>
    public void SetEffectActive(bool active)
    {
        foreach (var effect in efs)
        {
            if (IsNull(effect))
                continue;
            foreach (var child in effect!.Transform.Children)
            {
                var particles = child.SceneObject.GetComponent<ParticleSystem>();
                if (particles is null)
                    continue;
                particles.Stop();
                if (active)
                    particles.Play();
            }
        }
    }

    /// <summary>A copy of template j under the node, named after the node number, without a manager of its own, placed by the j-th lists.</summary>
    private SceneObject? Place(SceneObject node, int j)
    {
        var template = operationObjects![j];
        if (IsNull(template))
            return null;
        var effect = SceneObject.Instantiate(template!, node.Transform);
        effect.Name = EffectNamePrefix + nodes![j].ToString(CultureInfo.InvariantCulture);
        if (effect.Layer != node.Layer)
            SetLayer(effect, node.Layer);
        // the copy's own manager would place effects again and hide the copy
        if (effect.GetComponent<ParticleManager>() is { } nested)
            DestroyImmediate(nested);
        effect.SetActive(true);
        if (positions is not null && j < positions.Count)
            effect.Transform.LocalPosition = positions[j];
        if (rotations is not null && j < rotations.Count)
            effect.Transform.LocalEulerAngles = rotations[j];
        if (scales is not null && j < scales.Count)
            effect.Transform.LocalScale = scales[j];
        return effect;
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
            SetLayer(child.SceneObject, layer);
    }

    private void DestroyEffects()
    {
        foreach (var effect in efs)
        {
            if (!IsNull(effect))
                Destroy(effect);
        }
    }
}
