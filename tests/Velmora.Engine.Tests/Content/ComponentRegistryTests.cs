namespace Velmora.Engine.Tests.Content;

/// <summary>
/// Component types come from the registrations generated for their assemblies: this one's test components
/// and the engine's own resolve by name and have factories, without any assembly being scanned.
/// </summary>
public class ComponentRegistryTests
{
    [Theory]
    [InlineData("LinkHolder", typeof(LinkHolder))]
    [InlineData("Velmora.Engine.Tests.Content.LinkHolder", typeof(LinkHolder))]
    [InlineData("Image", typeof(Image))]
    [InlineData("Velmora.Engine.Tests.Content.Right.Twin", typeof(Right.Twin))]
    public void A_generated_registration_resolves_by_short_or_full_name(string name, Type expected)
    {
        Assert.True(ComponentRegistry.TryResolve(name, out var type, out string problem), problem);
        Assert.Equal(expected, type);
    }

    [Fact]
    public void A_registration_makes_its_component_without_reflection()
    {
        var registration = ComponentRegistry.Find(typeof(LinkHolder));

        Assert.NotNull(registration?.Create);
        Assert.IsType<LinkHolder>(registration.Create());
    }

    [Theory]
    [InlineData("Transform")]
    [InlineData("Component")]
    [InlineData("NoSuchComponent")]
    public void Transforms_abstract_bases_and_unknown_names_are_no_components_to_make(string name)
    {
        Assert.False(ComponentRegistry.TryResolve(name, out _, out string problem));
        Assert.Equal("no component type has that name", problem);
    }

    [Fact]
    public void A_type_that_is_no_component_cannot_be_registered()
    {
        Assert.Throws<ArgumentException>(() => new ComponentRegistration(typeof(string), null));
    }
}
