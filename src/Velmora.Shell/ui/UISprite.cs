using Velmora.Engine;

/// <summary>
/// Shows a sprite on the image beside it by atlas tag (the atlas's name, which is also its bundle's name)
/// and sprite name. Atlases and sprites are cached for the whole process and shared by every UISprite.
/// With a button beside it and a touch text id, a tap asks the scripts to pop that help text at the
/// sprite's place.
/// </summary>
public sealed class UISprite : Component
{
    /// <summary>Width of the layout the scripts place help texts in; its centre is the screen's.</summary>
    public const int ReferenceWidth = 750;

    /// <summary>The atlases loaded so far.</summary>
    public static readonly List<SpriteAtlas> mAllAtlas = [];

    /// <summary>Sprites found so far, by atlas tag + "_" + sprite name.</summary>
    public static readonly Dictionary<string, Sprite> mAllSprites = new(StringComparer.Ordinal);

    [SerializeField] private Image? mImage;
    [SerializeField] private string mAtlasTag = string.Empty;
    [SerializeField] private string mSpriteName = string.Empty;
    // kept for the scripts
    [SerializeField] private string mTouchStrCode = string.Empty;
    [SerializeField] private int mTouchTextID;
    private Button? mBtn;

    /// <summary>The atlas of the current tag, loaded and cached on first use; none without a tag.</summary>
    public SpriteAtlas? Atlas
    {
        get
        {
            if (string.IsNullOrEmpty(mAtlasTag))
                return null;
            var atlas = FindLoadedAtlas(mAtlasTag);
            if (atlas is null)
            {
                atlas = LoadAtlas(mAtlasTag);
                if (atlas is not null)
                    mAllAtlas.Add(atlas);
            }
            return atlas;
        }
        set
        {
            if (IsNull(value))
                return;
            if (!mAllAtlas.Contains(value!))
                mAllAtlas.Add(value!);
            mAtlasTag = value!.Name;
            SetSpriteName(mSpriteName);
        }
    }

    public string AtlasTag
    {
        get => mAtlasTag;
        set
        {
            mAtlasTag = value ?? string.Empty;
            SetSpriteName(string.IsNullOrEmpty(mAtlasTag) ? string.Empty : mSpriteName);
        }
    }

    public string SpriteName
    {
        get => mSpriteName;
        set => SetSpriteName(value);
    }

    public Image? image => mImage ??= GetComponent<Image>();

    public int TouchTextID
    {
        get => mTouchTextID;
        set => mTouchTextID = value;
    }

    public string TouchStrCod
    {
        get => mTouchStrCode;
        set => mTouchStrCode = value ?? string.Empty;
    }

    /// <summary>The atlas asset <paramref name="name"/> of the bundle <paramref name="name"/>; the bundle is released once, the atlas stays.</summary>
    public static SpriteAtlas? LoadAtlas(string? name)
    {
        if (string.IsNullOrEmpty(name) || ResourceManager.Instance is not { } resources)
            return null;
        var bundle = resources.LoadAssetBundle(name);
        var atlas = bundle?.LoadAsset<SpriteAtlas>(name);
        ResourceManager.AbMrg?.ReleaseAssetBundle(bundle);
        if (atlas is null)
            Log.Warning(eLogType.Resources, "UISprite: no atlas {0} in bundle {0}", name);
        return atlas;
    }

    /// <summary>The sprite of that name (the current name when empty) from the current atlas, cached; none when missing.</summary>
    public Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
            name = mSpriteName;
        if (string.IsNullOrEmpty(name))
            return null;
        string key = mAtlasTag + "_" + name;
        if (mAllSprites.TryGetValue(key, out var cached) && !cached.IsDestroyed)
            return cached;
        var atlas = Atlas;
        if (atlas is null)
            return null;
        var sprite = atlas.GetSprite(name);
        if (sprite is null)
        {
            Log.Warning(eLogType.Resources, "UISprite: {0} . {1} is not in the atlas", mAtlasTag, name);
            return null;
        }
        sprite.Name = name;
        mAllSprites[key] = sprite;
        return sprite;
    }

    protected override void Start()
    {
        mImage ??= GetComponent<Image>();
        mBtn ??= GetComponent<Button>();
        if (!string.IsNullOrEmpty(mAtlasTag) && !string.IsNullOrEmpty(mSpriteName))
            SetSpriteName(mSpriteName);
        if (mBtn is not null && mTouchTextID > 0)
            mBtn.OnClick.AddListener(PopTouchText);
    }

    /// <summary>Shows the sprite and enables the image, or shows nothing and disables it; the name is kept either way.</summary>
    internal void SetSpriteName(string? name)
    {
        name ??= string.Empty;
        var target = image;
        var sprite = name.Length > 0 ? GetSprite(name) : null;
        mSpriteName = name;
        if (target is null)
            return;
        target.Sprite = sprite;
        target.Enabled = sprite is not null;
    }

    private static SpriteAtlas? FindLoadedAtlas(string tag)
    {
        foreach (var atlas in mAllAtlas)
        {
            if (atlas.Name == tag && !atlas.IsDestroyed)
                return atlas;
        }
        return null;
    }

    /// <summary>Tells the scripts where the sprite is, in a layout 750 units wide centred on the screen.</summary>
    private void PopTouchText()
    {
        if (!TryGetScreenPoint(out float sx, out float sy))
            return;
        float pw = Screen.Width, ph = Screen.Height;
        int hRef = (int)(ph / pw * ReferenceWidth);
        int x = (int)(sx * (ReferenceWidth / pw)) - ReferenceWidth / 2;
        int y = (int)(sy * (hRef / ph)) - hRef / 2;
        UIExtendManager.Instance?.PopImageTouchText(mTouchTextID, x, y);
    }

    /// <summary>
    /// The sprite's screen point through the camera of the object "Camera"; an overlay canvas's world space
    /// already is screen pixels, so there the position is taken as it is.
    /// </summary>
    private bool TryGetScreenPoint(out float sx, out float sy)
    {
        var position = Transform.Position;
        sx = position.X;
        sy = position.Y;
        var canvas = (SceneExtend.GetComponentInParents(this, typeof(Canvas), self: true) as Canvas)?.RootCanvas;
        if (canvas is { RenderMode: RenderMode.ScreenSpaceOverlay })
            return true;
        var camera = SceneObject.Find("Camera")?.GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning("UISprite: no object \"Camera\" to place touch text {0}", mTouchTextID);
            return false;
        }
        var screen = camera.WorldToScreenPoint(position);
        sx = screen.X;
        sy = screen.Y;
        return true;
    }
}
