using System.Numerics;
using Velmora.Engine;

/// <summary>
/// Helpers over the scene graph for the shell and the scripts: destroy, add and find children and
/// components. Every operation ignores a missing argument object and then gives nothing, none or zero.
/// </summary>
public static class SceneExtend
{
    /// <summary>The engine's name for an object created without one.</summary>
    public const string DefaultObjectName = "SceneObject";

    public static void Destruct(EngineObject? obj) => EngineObject.Destroy(obj);

    public static void Destruct(EngineObject? obj, float delay) => EngineObject.Destroy(obj, delay);

    public static void DestructSceneObject(Component? cmp)
    {
        if (!EngineObject.IsNull(cmp))
            EngineObject.Destroy(cmp!.SceneObject);
    }

    public static void DestructSceneObject(Component? cmp, int delay)
    {
        if (!EngineObject.IsNull(cmp))
            EngineObject.Destroy(cmp!.SceneObject, delay);
    }

    /// <summary>Destroys the whole object when it carries only its transform and this component, else only the component.</summary>
    public static void DestructIfOnly(Component? cmp)
    {
        if (EngineObject.IsNull(cmp))
            return;
        if (cmp!.SceneObject.Components.Count < 3)
            EngineObject.Destroy(cmp.SceneObject);
        else
            EngineObject.Destroy(cmp);
    }

    /// <summary>An instance of the template under the parent, named <paramref name="name"/> (the template's name when empty), on the parent's layer.</summary>
    public static SceneObject? AddChild(SceneObject? parent, ObjectTemplate? template, string? name, bool initTrans)
    {
        if (EngineObject.IsNull(parent) || EngineObject.IsNull(template))
            return null;
        try
        {
            return Adopt(parent!, SceneObject.Instantiate(template!, parent!.Transform), template!.Name, name, initTrans);
        }
        catch (TemplateException e)
        {
            Log.Error(eLogType.Normal, e.Message);
            return null;
        }
    }

    /// <summary>A copy of a live object under the parent, as <see cref="AddChild(SceneObject?, ObjectTemplate?, string?, bool)"/>.</summary>
    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template, string? name, bool initTrans)
    {
        if (EngineObject.IsNull(parent) || EngineObject.IsNull(template))
            return null;
        return Adopt(parent!, SceneObject.Instantiate(template!, parent!.Transform), template!.Name, name, initTrans);
    }

    /// <summary>A new empty object under the parent, on its layer; a user-interface parent gets a user-interface child.</summary>
    public static SceneObject? AddChild(SceneObject? parent, string? name, bool initTrans)
    {
        if (EngineObject.IsNull(parent))
            return null;
        var child = new SceneObject(string.IsNullOrEmpty(name) ? DefaultObjectName : name, useRectTransform: parent!.RectTransform is not null)
        {
            Layer = parent.Layer,
        };
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (initTrans)
            ResetLocal(child.Transform);
        return child;
    }

    public static void DestroyChilds(SceneObject? go, Transform? root)
    {
        if (!EngineObject.IsNull(go))
            DestroyChildren(go!.Transform, root);
    }

    public static void DestroyAllChild(Component? cmp, Transform? root)
    {
        if (!EngineObject.IsNull(cmp))
            DestroyChildren(cmp!.Transform, root);
    }

    /// <summary>Every component of the type in the subtree, depth first, parents before children; the object itself only when <paramref name="self"/>.</summary>
    public static Component[] GetComponentsInAllChild(SceneObject? obj, Type? type, bool self)
    {
        if (EngineObject.IsNull(obj) || type is null)
            return [];
        var found = new List<Component>();
        Collect(obj!.Transform, type, self, found, firstOnly: false);
        return [.. found];
    }

    public static Component? GetComponentInAllChild(SceneObject? obj, Type? type, bool self)
    {
        if (EngineObject.IsNull(obj) || type is null)
            return null;
        var found = new List<Component>(1);
        Collect(obj!.Transform, type, self, found, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    public static Component? GetComponentInChild(Component? cmp, Type? type, bool self) =>
        EngineObject.IsNull(cmp) ? null : GetComponentInAllChild(cmp!.SceneObject, type, self);

    /// <summary>The first component of the type from the object (when <paramref name="self"/>) or its parent up to the root.</summary>
    public static Component? GetComponentInParents(Component? cmp, Type? type, bool self)
    {
        if (EngineObject.IsNull(cmp) || type is null)
            return null;
        for (var t = self ? cmp!.Transform : cmp!.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent(type) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type T on a strict ancestor.</summary>
    public static T? FindComponentInParent<T>(Transform? trans) where T : class
    {
        if (EngineObject.IsNull(trans))
            return null;
        for (var t = trans!.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    public static Transform? FindInParentByTag(Transform? trans, string? tag, bool self)
    {
        if (EngineObject.IsNull(trans))
            return null;
        for (var t = self ? trans : trans!.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Tag == tag)
                return t;
        }
        return null;
    }

    /// <summary>The component of the type on the descendant at the slash-separated path; a miss is logged and gives none.</summary>
    public static Component? FindCmp(Transform? parent, Type? type, string? name)
    {
        if (EngineObject.IsNull(parent))
            return null;
        if (type is null || string.IsNullOrEmpty(name))
        {
            Log.Error(eLogType.Normal, "FindCmp: no type or path given under {0}", parent!.SceneObject.Name);
            return null;
        }
        var child = parent!.Find(name);
        if (child is null)
        {
            Log.Error(eLogType.Normal, "FindCmp: {0} has no descendant {1}", parent.SceneObject.Name, name);
            return null;
        }
        return child.SceneObject.GetComponent(type);
    }

    public static void SetLocalPositionX(Transform? trans, float x)
    {
        if (!EngineObject.IsNull(trans))
            trans!.LocalPosition = trans.LocalPosition with { X = x };
    }

    public static void SetLocalPositionY(Transform? trans, float y)
    {
        if (!EngineObject.IsNull(trans))
            trans!.LocalPosition = trans.LocalPosition with { Y = y };
    }

    public static void SetLocalPositionZ(Transform? trans, float z)
    {
        if (!EngineObject.IsNull(trans))
            trans!.LocalPosition = trans.LocalPosition with { Z = z };
    }

    /// <summary>The mouse in <paramref name="trans"/>'s local space, through the camera (the main one when none is given).</summary>
    public static Vector3 GetMousePosition(Transform? trans, Camera? cam)
    {
        cam = EngineObject.IsNull(cam) ? Camera.Main : cam;
        if (EngineObject.IsNull(trans) || cam is null)
            return Vector3.Zero;
        var world = cam.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0f));
        return trans!.InverseTransformPoint(world);
    }

    /// <summary>The screen's corners (viewport (0,0,0) and (1,1,1) in screen points) in <paramref name="trans"/>'s local space.</summary>
    public static Rect GetScreenRect(Transform? trans, Camera? cam)
    {
        cam = EngineObject.IsNull(cam) ? Camera.Main : cam;
        if (EngineObject.IsNull(trans) || cam is null)
            return default;
        var toLocal = trans!.WorldToLocalMatrix;
        var first = Vector3.Transform(Vector3.Zero, toLocal);
        var second = Vector3.Transform(new Vector3(cam.PixelWidth, cam.PixelHeight, 1f), toLocal);
        return new Rect(first.X, first.Y, second.X - first.X, second.Y - first.Y);
    }

    /// <summary>Shows the sprite of that name on the image through a <see cref="UISprite"/> (added when missing), from the atlas when given.</summary>
    public static void SetSprite(Image? image, string? name, SpriteAtlas? atlas)
    {
        if (EngineObject.IsNull(image) || string.IsNullOrEmpty(name))
            return;
        var sprite = image!.GetComponent<UISprite>() ?? image.SceneObject.AddComponent<UISprite>();
        if (atlas is not null)
            sprite.Atlas = atlas;
        sprite.SpriteName = name;
    }

    public static void SetSprite(Image? image, string? name, string? atlasName)
    {
        if (EngineObject.IsNull(image) || string.IsNullOrEmpty(name))
            return;
        SetSprite(image, name, string.IsNullOrEmpty(atlasName) ? null : UISprite.LoadAtlas(atlasName));
    }

    private static SceneObject Adopt(SceneObject parent, SceneObject child, string templateName, string? name, bool initTrans)
    {
        child.Name = string.IsNullOrEmpty(name) ? templateName : name;
        if (child.Layer != parent.Layer)
            SetLayer(child.Transform, parent.Layer);
        if (initTrans)
            ResetLocal(child.Transform);
        return child;
    }

    private static void ResetLocal(Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++)
            SetLayer(transform.GetChild(i), layer);
    }

    private static void DestroyChildren(Transform parent, Transform? root)
    {
        var children = parent.Children.ToArray();
        foreach (var child in children)
        {
            child.SceneObject.SetActive(false);
            if (root is not null)
                child.SetParent(root);
            EngineObject.Destroy(child.SceneObject);
        }
    }

    private static void Collect(Transform transform, Type type, bool self, List<Component> found, bool firstOnly)
    {
        if (self)
        {
            foreach (var component in transform.SceneObject.Components)
            {
                if (type.IsInstanceOfType(component) && !component.IsDestroyed)
                {
                    found.Add(component);
                    if (firstOnly)
                        return;
                }
            }
        }
        for (int i = 0; i < transform.ChildCount && !(firstOnly && found.Count > 0); i++)
            Collect(transform.GetChild(i), type, self: true, found, firstOnly);
    }
}
