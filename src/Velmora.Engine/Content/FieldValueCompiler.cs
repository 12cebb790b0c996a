/*
 * Compile is the single entry and calls itself for items of arrays and lists and for members of
 * data objects, so bindings nest as the JSON does. Each value is tried as null, then as a
 * reference, a collection, a data object and last a constant; the order decides what an ambiguous
 * value means. Nothing live is touched here: references are checked against the template's ids and
 * kept as ids, assets as paths. A fault ends the compile with a TemplateException that starts with
 * the path to the value, built up in "where" on the way down.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Velmora.Engine;

/// <summary>
/// Turns a template's JSON field value into a binding for the field's type: numbers, booleans, strings,
/// enums by name, vectors and colours as arrays, lists as arrays, plain data as objects, and the
/// reference forms {"ref"}, {"asset"} and {"atlas","sprite"}. Anything else is a clear error.
/// </summary>
internal sealed class FieldValueCompiler(IReadOnlyDictionary<int, TemplateIdTarget> ids)
{
    public ValueBinding Compile(JsonElement json, Type target, string where)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Only a struct that isn't Nullable refuses null; classes and types such as int? take
            // it.
            if (target.IsValueType && Nullable.GetUnderlyingType(target) is null)
                throw Fail(where, $"null can't be given to {target.Name}");
            return new ConstantBinding(null);
        }
        // From here an int? is read as an int, since a boxed value serves both.
        var type = Nullable.GetUnderlyingType(target) ?? target;
        // References go before data objects, so an object whose only key is "ref" is a reference
        // even when the type has a field of that name. A null result means the keys match no
        // reference form, and the object is tried further down.
        if (json.ValueKind == JsonValueKind.Object && TryReference(json, type, where) is { } reference)
            return reference;
        // Without this stop, an engine object written in any other form would go on to the
        // branches for data and constants and get a less helpful error.
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw Fail(where, $"{type.Name} is given as {{\"ref\": id}}, {{\"asset\": \"bundle/asset\"}} or {{\"atlas\": ..., \"sprite\": ...}}");
        if (type.IsArray && json.ValueKind == JsonValueKind.Array)
            return CompileCollection(json, type, type.GetElementType()!, where);
        if (IsList(type, out var element) && json.ValueKind == JsonValueKind.Array)
            return CompileCollection(json, type, element, where);
        // Only a JSON object comes in here. Vector3 is a struct and would count as data too, but
        // written as [1, 2, 3] it passes on to ReadConstant.
        if (json.ValueKind == JsonValueKind.Object && IsDataType(type, out var create))
            return CompileDataObject(json, type, create, where);
        return new ConstantBinding(ReadConstant(json, type, where));
    }

    private ValueBinding? TryReference(JsonElement json, Type type, string where)
    {
        // Sorting makes the order of the keys irrelevant, and the patterns below need the exact
        // set: {"ref": 1, "x": 2} is no reference.
        var names = json.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        if (names is ["ref"])
        {
            if (json.GetProperty("ref").ValueKind != JsonValueKind.Number || !json.GetProperty("ref").TryGetInt32(out int id))
                throw Fail(where, "a reference id is a whole number");
            if (!ids.TryGetValue(id, out var named))
                throw Fail(where, $"no object or component of the template has id {id}");
            // The id's target is checked against the field's type now, so a mismatch is reported
            // with the field's path while compiling.
            if (!named.CanBe(type))
                throw Fail(where, $"id {id} names no {type.Name}");
            return new ReferenceBinding(id, type);
        }
        if (names is ["asset"])
        {
            if (!IsAssetType(type))
                throw Fail(where, $"a field of type {type.Name} can't hold an asset");
            return new AssetBinding(ReadPath(json.GetProperty("asset"), where), type);
        }
        if (names is ["atlas", "sprite"])
        {
            // The field may be a Sprite or something a Sprite can be assigned to, such as object.
            if (!type.IsAssignableFrom(typeof(Sprite)))
                throw Fail(where, $"a field of type {type.Name} can't hold a sprite");
            var sprite = json.GetProperty("sprite");
            if (sprite.ValueKind != JsonValueKind.String || sprite.GetString() is not { Length: > 0 } spriteName)
                throw Fail(where, "the sprite of an atlas reference is a name");
            return new AtlasSpriteBinding(ReadPath(json.GetProperty("atlas"), where), spriteName);
        }
        return null;
    }

    private CollectionBinding CompileCollection(JsonElement json, Type collection, Type element, string where)
    {
        var items = new List<ValueBinding>();
        int i = 0;
        // The index goes into the path, so a fault in the third item of "items" is reported at
        // "items[2]".
        foreach (var item in json.EnumerateArray())
            items.Add(Compile(item, element, $"{where}[{i++}]"));
        return new CollectionBinding(collection, items);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedMembers.Justification)]
    private DataObjectBinding CompileDataObject(JsonElement json, Type type, Func<object> create, string where)
    {
        var info = ComponentRegistry.Describe(type);
        var members = new List<(ComponentField, ValueBinding)>();
        foreach (var property in json.EnumerateObject())
        {
            // An unknown name is an error rather than skipped, which brings misspelt fields to
            // light. Members keep the order of the JSON.
            var member = info.FindField(property.Name) ?? throw Fail(where, $"{type.Name} has no field '{property.Name}'");
            members.Add((member, Compile(property.Value, member.ValueType, $"{where}.{member.Name}")));
        }
        return new DataObjectBinding(create, members);
    }

    private static object ReadConstant(JsonElement json, Type type, string where)
    {
        // The readers below leave range checks to conversions that throw: 300 for a byte field
        // ends in the catch as "300 is out of range for Byte".
        try
        {
            if (type == typeof(string))
                return json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Fail(where, "expected a text");
            if (type == typeof(bool))
                return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Fail(where, "expected true or false");
            // Enums must come before numbers, because IsNumber is also true for an enum: its type
            // code is that of the underlying integer.
            if (type.IsEnum)
                return ReadEnum(json, type, where);
            if (IsNumber(type))
                return ReadNumber(json, type, where);
            // Null means that the type is no vector or colour; a wrong array for one that is has
            // already thrown.
            if (ReadVector(json, type, where) is { } vector)
                return vector;
        }
        catch (OverflowException)
        {
            throw Fail(where, $"{json.GetRawText()} is out of range for {type.Name}");
        }
        throw Fail(where, $"a field of type {type.Name} can't be set from a template");
    }

    private static object? ReadVector(JsonElement json, Type type, string where)
    {
        if (type == typeof(Vector2))
        {
            var v = Numbers(json, where, 2);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = Numbers(json, where, 3);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Rect) || type == typeof(Color32))
        {
            var v = Numbers(json, where, 4);
            if (type == typeof(Vector4))
                return new Vector4(v[0], v[1], v[2], v[3]);
            if (type == typeof(Quaternion))
                return new Quaternion(v[0], v[1], v[2], v[3]);
            if (type == typeof(Rect))
                return new Rect(v[0], v[1], v[2], v[3]);
            // The checked casts drop a fraction but throw on 256 or -1, which ReadConstant reports
            // as out of range instead of letting the byte wrap round.
            return new Color32(checked((byte)v[0]), checked((byte)v[1]), checked((byte)v[2]), checked((byte)v[3]));
        }
        if (type == typeof(Color))
        {
            var c = Numbers(json, where, 3, 4);
            // Three numbers give an opaque colour, as alpha is then 1.
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        return null;
    }

    private static object ReadEnum(JsonElement json, Type type, string where)
    {
        // Enum.TryParse also accepts digits in a text, so "3" is ruled out by the second test.
        // Case doesn't matter.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: true, out var named)
            && !int.TryParse(json.GetString(), out _))
            return named!;
        // A JSON number is taken as the underlying value without looking for a member that has it,
        // so combined flags can be given this way.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long number))
            return Enum.ToObject(type, number);
        throw Fail(where, $"{json.GetRawText()} is not one of {type.Name}: {string.Join(", ", Enum.GetNames(type))}");
    }

    private static object ReadNumber(JsonElement json, Type type, string where)
    {
        if (json.ValueKind != JsonValueKind.Number)
            throw Fail(where, $"expected a number, the field is {type.Name}");
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return Convert.ChangeType(json.GetDouble(), type, CultureInfo.InvariantCulture);
        // The whole value is read as a long first, so 1.5 is refused instead of rounded.
        if (!json.TryGetInt64(out long whole))
            throw Fail(where, $"{json.GetRawText()} is not a whole number, the field is {type.Name}");
        // The conversion narrows with a range check: -1 for a uint throws the OverflowException
        // that ReadConstant catches.
        return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The counts are the lengths allowed, so Color passes 3 and 4. One item that is no number
    /// refuses the whole array.
    /// </summary>
    private static float[] Numbers(JsonElement json, string where, params int[] counts)
    {
        if (json.ValueKind == JsonValueKind.Array && counts.Contains(json.GetArrayLength())
            && json.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
            return json.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        throw Fail(where, $"expected an array of {string.Join(" or ", counts)} numbers, not {json.GetRawText()}");
    }

    /// <summary>
    /// Checks only that the path is a text that isn't empty; whether such an asset exists isn't
    /// asked here.
    /// </summary>
    private static string ReadPath(JsonElement json, string where) =>
        json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 0 } path
            ? path
            : throw Fail(where, "an asset is named as \"bundle/asset\"");

    /// <summary>
    /// Scene objects and components live in a scene and are reached by "ref", so fields of those
    /// types are out. The last test lets in base types such as object, which can hold an asset as
    /// well.
    /// </summary>
    private static bool IsAssetType(Type type) =>
        !typeof(SceneObject).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type)
        && (typeof(EngineObject).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(EngineObject)));

    /// <summary>
    /// The range relies on the order of TypeCode: the integers, float, double and decimal lie
    /// inside it, bool and char before it, DateTime and string after it.
    /// </summary>
    private static bool IsNumber(Type type) => Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal;

    /// <summary>
    /// Only List&lt;T&gt; itself matches, not a class derived from it or an interface it
    /// implements.
    /// </summary>
    private static bool IsList(Type type, out Type element)
    {
        element = null!;
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>))
            return false;
        element = type.GetGenericArguments()[0];
        return typeof(IList).IsAssignableFrom(type);
    }

    /// <summary>A struct, or a class that is no engine object and can be made without arguments.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedMembers.Justification)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedMembers.Justification)]
    private static bool IsDataType(Type type, out Func<object> create)
    {
        create = null!;
        // Interfaces count as abstract and are turned away here too. After a false result the
        // factory is null and must not be used.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(EngineObject).IsAssignableFrom(type) || type.IsAbstract)
            return false;
        if (type.IsValueType)
        {
            // Structs need their own way, since reflection lists no constructor for a struct that
            // declares none.
            create = () => Activator.CreateInstance(type)!;
            return true;
        }
        // A constructor without parameters passes as well, because All is true for an empty list.
        // Only public constructors are seen.
        var constructor = type.GetConstructors().FirstOrDefault(c => c.GetParameters().All(p => p.IsOptional));
        if (constructor is null)
            return false;
        // The default values are read once and passed again for each object the factory makes.
        var defaults = constructor.GetParameters().Select(p => p.DefaultValue).ToArray();
        create = () => constructor.Invoke(defaults);
        return true;
    }

    private static TemplateException Fail(string where, string problem) => new($"{where}: {problem}.");
}
