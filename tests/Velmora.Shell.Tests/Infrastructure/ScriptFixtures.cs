using System.Runtime.CompilerServices;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>The tests' own public types, and the script tables' interfaces, reach the test scripts as if listed.</summary>
internal static class ScriptFixtures
{
    [ModuleInitializer]
    internal static void Admit()
    {
        foreach (var type in typeof(ScriptFixtures).Assembly.GetTypes().Where(t => t.IsPublic || t.IsNestedPublic))
            ScriptApi.Admit(type);
        ScriptApi.Admit(typeof(UIExtendMgr));
    }
}
