/// <summary>Base of the generated classes that show a script table through a host interface: one method object per interface operation.</summary>
public abstract class ScriptTableProxy(ScriptTableMethod[] methods)
{
    /// <summary>The operations, in the order <see cref="ScriptTableInterface{T}"/> emitted them.</summary>
    protected ScriptTableMethod[] Methods { get; } = methods;
}
