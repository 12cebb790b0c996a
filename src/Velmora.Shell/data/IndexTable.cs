using System.Globalization;
using Velmora.Engine;

/// <summary>
/// Hands values set on a scene object to the scripts: when created it writes its <see cref="injection"/>
/// tree into the Lua global table, each entry under its name by its kind (an object, a text, a number, a
/// colour, a curve, a table of entries, or a component of an object).
/// </summary>
public sealed partial class IndexTable : Component
{
    /// <summary>The root entry, set in the scene or template.</summary>
    public Injection injection = new();

    private LuaEnv? m_luaEnv;
    private LuaTable? m_global;

    protected override void Awake()
    {
        m_luaEnv = LuaBehaviour.luaEnv;
        using (m_luaEnv.Gate.EnterScope())
        {
            m_global = (LuaTable?)m_luaEnv["_G"];
            if (m_global is not null)
                LuaInject(m_global, injection);
        }
    }

    /// <summary>Sets <paramref name="parent"/>[name] from <paramref name="data"/> by its kind; entries of kind 6 become tables of their children.</summary>
    public void LuaInject(LuaTable parent, Injection data)
    {
        if (m_luaEnv is null || data is null)
            return;
        using var _ = m_luaEnv.Gate.EnterScope();
        switch (data.type)
        {
            case Injection.ObjectKind:
                if (!EngineObject.IsNull(data.obj))
                    parent[data.name] = data.obj;
                break;
            case Injection.TextKind:
                if (!string.IsNullOrEmpty(data.content))
                    parent[data.name] = data.content;
                break;
            case Injection.NumberKind:
                if (string.IsNullOrEmpty(data.content))
                    break;
                if (double.TryParse(data.content, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
                    parent[data.name] = number;
                else
                    Log.Error("IndexTable " + SceneObject.Name + ": the entry " + data.name + " holds \"" + data.content + "\", which is no number; it is left out");
                break;
            case Injection.ColorKind:
                parent[data.name] = data.color;
                break;
            case Injection.CurveKind:
                if (data.curve is not null)
                    parent[data.name] = data.curve;
                break;
            case Injection.TableKind:
                var table = m_luaEnv.NewTable();
                foreach (var child in data.infos)
                    LuaInject(table, child);
                parent[data.name] = table;
                break;
            case > Injection.TableKind:
                InjectComponent(parent, data);
                break;
        }
    }

    // kind k names the component type types[k - 1] of the object, or of the object a component is on
    private static void InjectComponent(LuaTable parent, Injection data)
    {
        if (EngineObject.IsNull(data.obj))
            return;
        var owner = data.obj as SceneObject ?? (data.obj as Component)?.SceneObject;
        int typeIndex = data.type - 1;
        var typeName = typeIndex < data.types.Length ? data.types[typeIndex] : null;
        parent[data.name] = owner?.Components.FirstOrDefault(c => !EngineObject.IsNull(c) && c.GetType().Name == typeName);
    }
}
