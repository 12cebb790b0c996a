/*
 * Checks how a JSON template becomes a live object tree. FromJson parses the text and rejects
 * members it does not know, while names of components and fields, value types and id references
 * are checked by Instantiate or Check. The valid Dialog template feeds the tests on values,
 * placement, waking and separate copies. The Faults table holds templates that parse but do not
 * fit their components, and each must be refused before any object is made.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Content;

public sealed class ObjectTemplateTests : IDisposable
{
    /// <summary>
    /// Ids are shared by objects and components: 1 is the root, 2 Panel, 3 Mark, 10 and 11 the two
    /// LinkHolders. The root's fields refer to 2, 3 and 11 before those appear in the text, so
    /// links can be resolved only after the whole tree is known. Big is above the 32-bit limit of
    /// 2147483647, Tint leaves out its alpha, Margin sets two of its four sides, and Mark has no
    /// rect although its parent does. The tests below rely on these details.
    /// </summary>
    private const string Dialog = """
        {"name":"Dialog","root":{
          "name":"Dialog","id":1,"layer":5,"tag":"UI",
          "transform":{"rect":true,"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[-20,-10],"pivot":[0.5,0]},
          "components":[{"type":"LinkHolder","id":10,"fields":{
              "Target":{"ref":2},"Anchor":{"ref":3},"Picture":{"ref":2},"Peer":{"ref":11},
              "Items":[{"ref":2},{"ref":1},null],"Pair":[{"ref":3},{"ref":1}],
              "Count":7,"Big":5000000000,"Speed":1.5,"Flag":true,"Label":"确定","Alignment":"LowerRight",
              "Size":[3,4],"Offset":[1,2,3],"Tint":[1,0.5,0],"Shade":[1,2,3,4],"Margin":{"Left":4,"Top":2},
              "Maybe":null,"_secret":42,"Scores":{}
          }}],
          "children":[
            {"name":"Panel","id":2,"transform":{"rect":true,"anchoredPosition":[10,20],"sizeDelta":[100,50]},
             "components":[{"type":"Image","fields":{"Color":[1,1,1,0.5],"Type":"Sliced"}}],
             "children":[{"name":"Hidden","active":false,"components":[{"type":"LinkHolder"}]}]},
            {"name":"Mark","id":3,"transform":{"position":[1,2,3],"rotation":[0,0,90],"scale":[2,2,2]},
             "components":[{"type":"LinkHolder","id":11,"enabled":false,"fields":{"Count":3}}]}
          ]}}
        """;

    private readonly ContentTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static ObjectTemplate Template(string json, string name = "Dialog") => ObjectTemplate.FromJson(name, TestContent.Utf8(json));

    /// <summary>
    /// A reference is fitted to the type of its field: id 2 gives the Panel object to Target but
    /// its Image to Picture, and id 3 gives Mark's transform to Anchor. In lists and arrays, each
    /// element is resolved in the same way.
    /// </summary>
    [Fact]
    public void Instantiate_makes_the_tree_with_its_flags_transforms_and_field_values()
    {
        var root = SceneObject.Instantiate(Template(Dialog));

        Assert.Equal(("Dialog(Clone)", 5, "UI"), (root.Name, root.Layer, root.Tag));
        var panel = root.Transform.Find("Panel")!.SceneObject;
        var mark = root.Transform.Find("Mark")!.SceneObject;
        var holder = root.GetComponent<LinkHolder>()!;
        Assert.Same(panel, holder.Target);
        Assert.Same(mark.Transform, holder.Anchor);
        Assert.Same(panel.GetComponent<Image>(), holder.Picture);
        Assert.Same(mark.GetComponent<LinkHolder>(), holder.Peer);
        Assert.Equal([panel, root, null], holder.Items);
        Assert.Equal([mark, root], holder.Pair);
        Assert.Equal((7, 5000000000L, 1.5f, true, "确定", TextAnchor.LowerRight), (holder.Count, holder.Big, holder.Speed, holder.Flag, holder.Label, holder.Alignment));
        Assert.Equal((new Vector2(3, 4), new Vector3(1, 2, 3)), (holder.Size, holder.Offset));
        // The three numbers of Tint become a colour with alpha 1.
        Assert.Equal((new Color(1, 0.5f, 0, 1), new Color32(1, 2, 3, 4)), (holder.Tint, holder.Shade));
        // Sides that the template leaves out stay at 0.
        Assert.Equal((4, 0, 2, 0), (holder.Margin.Left, holder.Margin.Right, holder.Margin.Top, holder.Margin.Bottom));
        Assert.Null(holder.Maybe);
        // The value reaches a private field, which is marked with SerializeField.
        Assert.Equal(42, holder.Secret);
        var image = panel.GetComponent<Image>()!;
        Assert.Equal((new Color(1, 1, 1, 0.5f), ImageType.Sliced), (image.Color, image.Type));
    }

    [Fact]
    public void Transforms_take_the_template_placement_under_the_given_parent()
    {
        var canvas = new SceneObject("Canvas", useRectTransform: true);
        // The parent needs a known size, because the root stretches with it and its final
        // rectangle is computed from it.
        canvas.RectTransform!.SizeDelta = new Vector2(200, 100);

        var root = SceneObject.Instantiate(Template(Dialog), canvas.Transform);

        Assert.Same(canvas.Transform, root.Transform.Parent);
        var rect = root.RectTransform!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0), new Vector2(-20, -10)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta));
        // The anchors span the whole 200 by 100 canvas and the size delta takes off 20 and 10,
        // leaving 180 by 90. With the pivot at half the width and at the bottom, the rectangle
        // starts at x = -0.5 * 180 = -90 and y = 0.
        Assert.Equal(new Rect(-90, 0, 180, 90), rect.Rect);
        Assert.Equal(new Vector2(10, 20), root.Transform.Find("Panel")!.SceneObject.RectTransform!.AnchoredPosition);
        var mark = root.Transform.Find("Mark")!;
        // Sitting under a rect transform does not give an object one; its own template entry has
        // to ask for it.
        Assert.IsNotType<RectTransform>(mark);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (mark.LocalPosition, mark.LocalScale));
        Assert.Equal(90f, mark.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// Awake may use linked objects, so creation, field setting and waking have to be separate
    /// passes over the whole tree. Waking each component as it is made would let the root see a
    /// peer whose Count is not yet set.
    /// </summary>
    [Fact]
    public void The_copies_wake_only_once_the_whole_tree_exists_with_its_fields_set()
    {
        var root = SceneObject.Instantiate(Template(Dialog));

        var holder = root.GetComponent<LinkHolder>()!;
        Assert.Equal(1, holder.AwakeCount);
        Assert.True(holder.AwokeWithTarget);
        // the peer is made after the root's component, yet its count was set when the root woke
        Assert.Equal(3, holder.PeerCountInAwake);
        Assert.True(holder.IsActiveAndEnabled);
    }

    /// <summary>
    /// The two flags act differently. A component on an inactive object does not get Awake, while a
    /// disabled component on an active object does, once, and only its IsActiveAndEnabled is false.
    /// The frame step gives a delayed wake the chance to show up.
    /// </summary>
    [Fact]
    public void Inactive_objects_and_disabled_components_stay_so_and_an_inactive_one_does_not_wake()
    {
        var root = SceneObject.Instantiate(Template(Dialog));
        var hidden = root.Transform.Find("Panel/Hidden")!.SceneObject;
        var disabled = root.Transform.Find("Mark")!.SceneObject.GetComponent<LinkHolder>()!;
        _bed.T.Step();

        Assert.False(hidden.ActiveSelf);
        Assert.Equal(0, hidden.GetComponent<LinkHolder>()!.AwakeCount);
        Assert.False(disabled.Enabled);
        Assert.Equal(1, disabled.AwakeCount);
        Assert.False(disabled.IsActiveAndEnabled);
    }

    /// <summary>
    /// One template is used twice to show that parsed values are not handed out directly. Lists and
    /// margins are built anew each time, and the second holder points at the Panel in its own tree.
    /// </summary>
    [Fact]
    public void Each_instantiation_is_a_separate_tree_with_its_own_collections()
    {
        var template = Template(Dialog);
        var first = SceneObject.Instantiate(template).GetComponent<LinkHolder>()!;
        var second = SceneObject.Instantiate(template).GetComponent<LinkHolder>()!;

        Assert.NotSame(first.Target, second.Target);
        Assert.NotSame(first.Items, second.Items);
        Assert.NotSame(first.Margin, second.Margin);
        Assert.Same(second.SceneObject.Transform.Find("Panel")!.SceneObject, second.Target);
    }

    /// <summary>
    /// The short name Twin would be ambiguous here and is refused in the table below, so the
    /// template gives the namespace as well.
    /// </summary>
    [Fact]
    public void A_full_type_name_picks_one_of_two_components_that_share_a_short_name()
    {
        var root = SceneObject.Instantiate(Template("""{"root":{"name":"x","components":[{"type":"Velmora.Engine.Tests.Content.Left.Twin"}]}}"""));

        Assert.NotNull(root.GetComponent<Left.Twin>());
        Assert.Null(root.GetComponent<Right.Twin>());
    }

    /// <summary>
    /// Each row pairs a template with the start of the message it must cause. The message narrows
    /// down the place, from template to object path, component and field, so a fault in a child
    /// reads Dialog/Panel. Similar rows cover different causes: id 9 belongs to nothing, while id 1
    /// exists but its object carries no Image. All rows must be JSON that FromJson accepts, because
    /// the test parses them outside its exception check.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        {
            """{"root":{"name":"Dialog","children":[{"name":"Panel","components":[{"type":"Imagee"}]}]}}""",
            "Template 'Dialog', object 'Dialog/Panel': unknown component 'Imagee' (no component type has that name)."
        },
        {
            """{"root":{"name":"Dialog","children":[{"name":"Panel","components":[{"type":"LinkHolder","fields":{"Cuont":1}}]}]}}""",
            "Template 'Dialog', object 'Dialog/Panel', component 'LinkHolder': unknown field 'Cuont'."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"Twin"}]}}""",
            "Template 'Dialog', object 'Dialog': unknown component 'Twin' (several component types have that name; name one in full: "
            + "Velmora.Engine.Tests.Content.Left.Twin, Velmora.Engine.Tests.Content.Right.Twin)."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"Image"}]}}""",
            "Template 'Dialog', object 'Dialog': component 'Image' needs a rect transform (\"transform\": {\"rect\": true})."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Count":"seven"}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Count': expected a number, the field is Int32."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Count":1.5}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Count': 1.5 is not a whole number, the field is Int32."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Offset":[1,2]}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Offset': expected an array of 3 numbers, not [1,2]."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Alignment":"Middle"}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Alignment': \"Middle\" is not one of TextAnchor: UpperLeft"
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Target":{"ref":9}}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Target': no object or component of the template has id 9."
        },
        {
            """{"root":{"name":"Dialog","id":1,"components":[{"type":"LinkHolder","fields":{"Picture":{"ref":1}}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Picture': id 1 names no Image."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Count":{"asset":"ui/x"}}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Count': a field of type Int32 can't hold an asset."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Flag":null}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Flag': null can't be given to Boolean."
        },
        {
            """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Margin":{"Middle":1}}}]}}""",
            "Template 'Dialog', object 'Dialog', component 'LinkHolder', field 'Margin': RectOffset has no field 'Middle'."
        },
        {
            """{"root":{"name":"Dialog","id":1,"children":[{"name":"Again","id":1}]}}""",
            "Template 'Dialog', object 'Dialog/Again': id 1 is used twice."
        },
        {
            """{"root":{"name":"Dialog","transform":{"sizeDelta":[1,1]}}}""",
            "Template 'Dialog', object 'Dialog', transform: anchors, pivot and size belong to a rect transform (\"rect\": true)."
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_template_that_does_not_fit_its_components_is_refused_naming_template_object_and_field_before_anything_is_made(string json, string message)
    {
        // The number of root objects is taken before the attempt and compared afterwards, which
        // shows that a refused template leaves no half-built tree in the world.
        int roots = _bed.T.Player.World.Roots.Count;
        var template = Template(json);

        var error = Assert.Throws<TemplateException>(() => SceneObject.Instantiate(template));

        // Only the start is compared, so a row may stop early, as the one that lists the
        // TextAnchor names does after the first.
        Assert.StartsWith(message, error.Message);
        Assert.Equal(roots, _bed.T.Player.World.Roots.Count);
        // Check finds the same faults without making objects, so a template can be tested ahead of
        // its use.
        Assert.Throws<TemplateException>(template.Check);
    }

    /// <summary>
    /// A misspelled member of the template format itself fails earlier than the faults above:
    /// FromJson throws InvalidDataException, not TemplateException, and no component type is needed
    /// to notice it.
    /// </summary>
    [Fact]
    public void An_unknown_template_member_is_a_read_error_naming_the_template()
    {
        var error = Assert.Throws<InvalidDataException>(() => Template("""{"root":{"name":"x","compnents":[]}}"""));

        Assert.StartsWith("template 'Dialog' is not valid:", error.Message);
        Assert.Contains("compnents", error.Message);
    }
}
