/*
 * Checks what SceneObject.Instantiate does when it copies a live object tree. The constructor
 * builds Window with a child Body and an inactive grandchild Hidden, and puts a LinkHolder on the
 * first two whose fields point inside the tree, outside it and at each other. The tests copy
 * Window and compare the result with the original: links within the tree must move to the copies,
 * outside objects and assets stay shared, and collections are duplicated.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Content;

public sealed class InstantiateCopyTests : IDisposable
{
    /// <summary>
    /// Declared first so that the test player is created before the scene objects in the fields
    /// below.
    /// </summary>
    private readonly ContentTestBed _bed = new();
    private readonly SceneObject _outside = new("Outside");
    private readonly SceneObject _original;
    private readonly SceneObject _child;
    private readonly LinkHolder _rootHolder;
    private readonly LinkHolder _childHolder;
    private readonly Sprite _sprite = Sprite.Create(new Texture2D(2, 2, "t"));

    public InstantiateCopyTests()
    {
        _original = new SceneObject("Window", useRectTransform: true) { Layer = 3, Tag = "UI" };
        _original.RectTransform!.AnchorMin = new Vector2(0.1f, 0.2f);
        _original.RectTransform.SizeDelta = new Vector2(30, 40);
        _original.RectTransform.AnchoredPosition = new Vector2(5, 6);
        _child = new SceneObject("Body");
        _child.Transform.SetParent(_original.Transform, worldPositionStays: false);
        _child.Transform.LocalPosition = new Vector3(1, 2, 3);
        _child.Transform.LocalScale = new Vector3(2, 2, 2);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(_child.Transform, worldPositionStays: false);
        hidden.SetActive(false);

        // The holders are added before their fields are filled, because the two refer to each
        // other through Peer. That circle makes the copier handle a link to an object it is still
        // copying.
        _rootHolder = _original.AddComponent<LinkHolder>();
        _childHolder = _child.AddComponent<LinkHolder>();
        _childHolder.Enabled = false;
        _rootHolder.Target = _child;
        _rootHolder.Anchor = _child.Transform;
        _rootHolder.Peer = _childHolder;
        // One list mixes the three cases an element can have: inside the copied tree, outside it,
        // and null.
        _rootHolder.Items = [_child, _outside, null];
        _rootHolder.Pair = [_original, _outside];
        _rootHolder.Icon = _sprite;
        _rootHolder.Count = 9;
        _rootHolder.Margin = new RectOffset(1, 2, 3, 4);
        _rootHolder.Scores = new() { ["a"] = 1 };
        _childHolder.Target = _outside;
        _childHolder.Peer = _rootHolder;
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_copy_has_the_same_tree_flags_and_placement_with_the_root_named_as_a_clone()
    {
        var parent = new SceneObject("Parent", useRectTransform: true);

        var copy = SceneObject.Instantiate(_original, parent.Transform);

        // Only the root's name gets the suffix. The children keep theirs, which is why Find can
        // still look up Body and Body/Hidden.
        Assert.Equal(("Window(Clone)", 3, "UI"), (copy.Name, copy.Layer, copy.Tag));
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal((new Vector2(0.1f, 0.2f), new Vector2(30, 40), new Vector2(5, 6)),
            (copy.RectTransform!.AnchorMin, copy.RectTransform.SizeDelta, copy.RectTransform.AnchoredPosition));
        var body = copy.Transform.Find("Body")!;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (body.LocalPosition, body.LocalScale));
        Assert.False(copy.Transform.Find("Body/Hidden")!.SceneObject.ActiveSelf);
        Assert.False(body.SceneObject.GetComponent<LinkHolder>()!.Enabled);
    }

    /// <summary>
    /// A link to Body becomes a link to the copied Body, whether the field holds an object, a
    /// transform or a component. List and array elements follow the same rule one by one. Outside
    /// is not part of the tree, so both trees point at the same one, and the sprite is likewise
    /// shared.
    /// </summary>
    [Fact]
    public void References_inside_the_copied_tree_lead_to_the_copies_and_those_outside_are_kept()
    {
        var copy = SceneObject.Instantiate(_original);
        var body = copy.Transform.Find("Body")!.SceneObject;
        var holder = copy.GetComponent<LinkHolder>()!;
        var bodyHolder = body.GetComponent<LinkHolder>()!;

        Assert.Same(body, holder.Target);
        Assert.Same(body.Transform, holder.Anchor);
        Assert.Same(bodyHolder, holder.Peer);
        Assert.Same(holder, bodyHolder.Peer);
        Assert.Equal([body, _outside, null], holder.Items);
        Assert.Equal([copy, _outside], holder.Pair);
        Assert.Same(_outside, bodyHolder.Target);
        Assert.Same(_sprite, holder.Icon);
        Assert.Equal(9, holder.Count);
        // the original is untouched
        Assert.Same(_child, _rootHolder.Target);
        Assert.Equal([_child, _outside, null], _rootHolder.Items);
    }

    /// <summary>
    /// New containers are needed so that a change made through the copy does not show up in the
    /// original. Margin is a plain data object rather than an engine object, so it is duplicated
    /// too, with its four values kept.
    /// </summary>
    [Fact]
    public void Collections_and_serializable_data_are_copied_not_shared()
    {
        var holder = SceneObject.Instantiate(_original).GetComponent<LinkHolder>()!;

        Assert.NotSame(_rootHolder.Items, holder.Items);
        Assert.NotSame(_rootHolder.Pair, holder.Pair);
        Assert.NotSame(_rootHolder.Scores, holder.Scores);
        Assert.Equal(1, holder.Scores["a"]);
        Assert.NotSame(_rootHolder.Margin, holder.Margin);
        Assert.Equal((1, 2, 3, 4), (holder.Margin.Left, holder.Margin.Right, holder.Margin.Top, holder.Margin.Bottom));
    }

    [Fact]
    public void The_copies_wake_once_the_whole_tree_is_copied()
    {
        var holder = SceneObject.Instantiate(_original).GetComponent<LinkHolder>()!;

        Assert.Equal(1, holder.AwakeCount);
        Assert.True(holder.AwokeWithTarget);
        // Going to the peer and back must end at the copied root holder, whose Count was copied as
        // 9.
        Assert.Equal(9, holder.Peer!.Peer!.Count);
    }

    [Fact]
    public void A_destroyed_original_is_refused()
    {
        EngineObject.DestroyImmediate(_original);

        // The C# reference is still not null after the destroy, so Instantiate has to detect the
        // destroyed state itself, and it throws.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(_original));
    }
}
