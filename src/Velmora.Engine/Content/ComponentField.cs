using System.Reflection;

namespace Velmora.Engine;

/// <summary>A field or property of a component that templates set and Instantiate copies.</summary>
public sealed class ComponentField
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal ComponentField(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        ValueType = field.FieldType;
    }

    internal ComponentField(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        ValueType = property.PropertyType;
    }

    public string Name { get; }

    public Type ValueType { get; }

    public object? GetValue(object component) => _field is not null ? _field.GetValue(component) : _property!.GetValue(component);

    /// <summary>Sets the value; an exception thrown by a property's setter comes out unwrapped.</summary>
    public void SetValue(object component, object? value)
    {
        try
        {
            if (_field is not null)
                _field.SetValue(component, value);
            else
                _property!.SetValue(component, value);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw ex.InnerException;
        }
    }

    public override string ToString() => $"{Name} ({ValueType.Name})";
}
