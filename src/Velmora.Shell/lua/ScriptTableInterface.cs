/*
 * Turns a Lua table into an instance of a host interface by emitting a class with Reflection.Emit.
 * The static fields run once per closed interface type: the interface's operations are read and
 * checked, then a class deriving from ScriptTableProxy is built from them. Create afterwards only
 * makes one ScriptTableMethod per operation and hands the array to that class. An operation's
 * position in the shared list is its index in the array and in the emitted code, so both sides
 * must keep the same order.
 */
using System.Reflection;
using System.Reflection.Emit;

/// <summary>
/// Shows a script table through the host interface <typeparamref name="T"/>: a class, emitted once per
/// interface, whose every operation calls the table's function of the same name as a method. Operations
/// return nothing and take at most four arguments, as the scripts' contract has them.
/// </summary>
public static class ScriptTableInterface<T> where T : class
{
    /// <summary>
    /// Must stay above Construct: static initializers run in textual order, and Emit reads this
    /// array.
    /// </summary>
    private static readonly MethodInfo[] Operations = ReadOperations();
    private static readonly Func<ScriptTableMethod[], T> Construct = Emit();

    /// <summary>
    /// An unsuitable interface surfaces here on first use as a TypeInitializationException wrapping
    /// the NotSupportedException.
    /// </summary>
    public static T Create(LuaEnv env, LuaTable table)
    {
        var methods = new ScriptTableMethod[Operations.Length];
        for (int i = 0; i < methods.Length; i++)
            methods[i] = new ScriptTableMethod(env, table, Operations[i].Name);
        return Construct(methods);
    }

    private static MethodInfo[] ReadOperations()
    {
        var type = typeof(T);
        if (!type.IsInterface || !type.IsVisible)
            throw new NotSupportedException($"{type.Name}: a script table is seen through a public interface.");
        // GetMethods on an interface omits inherited ones, so the base interfaces are added;
        // otherwise the emitted class would leave their methods unimplemented and fail to load.
        var operations = type.GetInterfaces().Prepend(type).SelectMany(i => i.GetMethods()).ToArray();
        foreach (var operation in operations)
        {
            // Property and event accessors are special names, so an interface with either is
            // refused. Four is the largest argument count ScriptTableMethod.Call has an overload
            // for.
            if (operation.ReturnType != typeof(void) || operation.IsGenericMethod || operation.IsSpecialName
                || operation.GetParameters().Length > 4 || operation.GetParameters().Any(p => p.ParameterType.IsByRef))
                throw new NotSupportedException($"{type.Name}.{operation.Name}: script table operations return nothing and take up to four plain arguments.");
        }
        return operations;
    }

    private static Func<ScriptTableMethod[], T> Emit()
    {
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("ScriptTables." + typeof(T).Name), AssemblyBuilderAccess.Run)
            .DefineDynamicModule("ScriptTables");
        var builder = module.DefineType(typeof(T).Name + "Table", TypeAttributes.Public | TypeAttributes.Sealed, typeof(ScriptTableProxy), [typeof(T)]);
        EmitConstructor(builder);
        var methodsGetter = typeof(ScriptTableProxy).GetProperty("Methods", BindingFlags.Instance | BindingFlags.NonPublic)!.GetMethod!;
        var calls = typeof(ScriptTableMethod).GetMethods().Where(m => m.Name == nameof(ScriptTableMethod.Call)).ToArray();
        for (int i = 0; i < Operations.Length; i++)
        {
            var operation = Operations[i];
            var parameters = operation.GetParameters().Select(p => p.ParameterType).ToArray();
            var method = builder.DefineMethod(operation.Name,
                MethodAttributes.Public | MethodAttributes.Virtual | MethodAttributes.Final | MethodAttributes.HideBySig | MethodAttributes.NewSlot,
                typeof(void), parameters);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Call, methodsGetter);
            // The index is baked into the body: the third operation loads Methods[2], which
            // becomes the receiver beneath the arguments.
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            // Starts at 1 because argument 0 is the instance. The counter is a short since Ldarg
            // takes a two-byte operand.
            for (short arg = 1; arg <= parameters.Length; arg++)
                il.Emit(OpCodes.Ldarg, arg);
            // Overloads differ in their number of type parameters: an operation taking (int,
            // string) gets Call<int, string>, one without arguments the non-generic Call.
            var call = calls.Single(c => c.GetGenericArguments().Length == parameters.Length);
            il.Emit(OpCodes.Callvirt, parameters.Length == 0 ? call : call.MakeGenericMethod(parameters));
            il.Emit(OpCodes.Ret);
            builder.DefineMethodOverride(method, operation);
        }
        var type = builder.CreateType();
        return methods => (T)Activator.CreateInstance(type, [methods])!;
    }

    private static void EmitConstructor(TypeBuilder builder)
    {
        var baseConstructor = typeof(ScriptTableProxy).GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public).Single();
        var constructor = builder.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, [typeof(ScriptTableMethod[])]);
        var il = constructor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Call, baseConstructor);
        il.Emit(OpCodes.Ret);
    }
}
