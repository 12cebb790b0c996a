using System.Reflection;

/// <summary>One callable form of a visible method, constructor or indexer, with what its parameters need.</summary>
internal sealed class ScriptOverload
{
    public ScriptOverload(MethodBase method, string typeName)
    {
        Method = method;
        Parameters = method.GetParameters();
        IsPath = Parameters.Select(p => ScriptApi.PathParameters.Contains($"{typeName}.{MemberName(method)}({p.Name})")).ToArray();
        IsUrl = Parameters.Select(p => ScriptApi.UrlParameters.Contains($"{typeName}.{MemberName(method)}({p.Name})")).ToArray();
        ParamsArray = Parameters.Length > 0 && Parameters[^1].IsDefined(typeof(ParamArrayAttribute)) ? Parameters[^1].ParameterType.GetElementType() : null;
        Required = Parameters.Count(p => !p.IsOptional) - (ParamsArray is null ? 0 : 1);
    }

    public MethodBase Method { get; }

    public ParameterInfo[] Parameters { get; }

    /// <summary>Per parameter: a file path that must lie inside the persistent-data folder.</summary>
    public bool[] IsPath { get; }

    /// <summary>Per parameter: a web address that must be an absolute http or https URL.</summary>
    public bool[] IsUrl { get; }

    /// <summary>The element type of a trailing <c>params</c> array, or null.</summary>
    public Type? ParamsArray { get; }

    /// <summary>Arguments a call must give.</summary>
    public int Required { get; }

    private int _calls;
    private CompiledCall? _compiled;

    /// <summary>The compiled call once the overload has been called often enough, else null (the reflection path serves).</summary>
    public CompiledCall? Compiled()
    {
        if (_compiled is not null || _calls > ScriptInvoker.CallsBeforeCompiling)
            return _compiled;
        if (++_calls == ScriptInvoker.CallsBeforeCompiling)
        {
            _compiled = ScriptInvoker.TryCompile(this);
            _calls++;
        }
        return _compiled;
    }

    public bool Accepts(int count) => count >= Required && (ParamsArray is not null || count <= Parameters.Length);

    public Type ReturnType => Method is MethodInfo info ? info.ReturnType : Method.DeclaringType!;

    public static string MemberName(MethodBase method) => method switch
    {
        ConstructorInfo => "new",
        { IsSpecialName: true } when method.Name.StartsWith("get_", StringComparison.Ordinal) || method.Name.StartsWith("set_", StringComparison.Ordinal) => method.Name[4..],
        _ => method.Name,
    };

    public string Describe() => string.Join(", ", Parameters.Select(p => $"{p.Name}:{ScriptSignature.Name(p.ParameterType)}{(p.IsOptional ? "=" : "")}"));
}
