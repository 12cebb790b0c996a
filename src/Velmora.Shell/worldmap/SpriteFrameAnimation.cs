using System.Globalization;
using Velmora.Engine;

/// <summary>
/// Animates a sprite by showing the numbered sprites of an atlas one after another: frame k of prefix P is
/// the sprite "P" + k (1-based). Draws through an image on the object, else a sprite renderer. Atlases and
/// sprites found are kept for the whole process and shared by every component.
/// </summary>
public sealed class SpriteFrameAnimation : Component
{
    public static readonly List<SpriteAtlas> mAllAtlas = [];
    public static readonly Dictionary<string, Sprite> mAllSprites = new(StringComparer.Ordinal);

    // the same sprites by (tag, name), so a lookup builds no key text; and the pairs that failed, so each is reported once
    private static readonly Dictionary<(string Tag, string Name), Sprite> s_found = [];
    private static readonly HashSet<(string Tag, string Name)> s_missing = [];
    // frame names built so far, by prefix, so playing allocates nothing after the first round
    private static readonly Dictionary<string, string[]> s_frameNames = new(StringComparer.Ordinal);

    public Image? mImage;
    public SpriteRenderer? mSpriteRenderer;
    public string mAtlasTag = string.Empty;
    public string mSpriteName = string.Empty;
    public string mPrefixName = string.Empty;
    /// <summary>1 counts steps, 2 scaled milliseconds, 3 unscaled milliseconds.</summary>
    public int mAnimationMode = 2;
    public int mFrameCount = 1;
    public int mInterval = 80;
    public ClipInfo[] mClipInfos = [];
    public int mCurrentFrame = 1;
    public int mDelta;
    public bool mIsplay = true;

    public SpriteAtlas? Atlas
    {
        get => string.IsNullOrEmpty(mAtlasTag) ? null : FindAtlas(mAtlasTag);
        set
        {
            if (value is null)
                return;
            AddAtlas(value);
            mAtlasTag = value.Name;
            SetSpriteName(mSpriteName);
        }
    }

    public string AtlasTag
    {
        get => mAtlasTag;
        set
        {
            mAtlasTag = value ?? string.Empty;
            SetSpriteName(mAtlasTag.Length == 0 ? string.Empty : mSpriteName);
        }
    }

    public string SpriteName
    {
        get => mSpriteName;
        set => SetSpriteName(value);
    }

    public string PrefixName
    {
        get => mPrefixName;
        set
        {
            mPrefixName = value ?? string.Empty;
            mCurrentFrame = 1;
            mDelta = 0;
            SetSpriteName(FrameName(mPrefixName, 1));
        }
    }

    public Image? image => mImage ??= GetComponent<Image>();

    public SpriteRenderer? spriteRenderer => mSpriteRenderer ??= GetComponent<SpriteRenderer>();

    /// <summary>The sprite of this animation's atlas of that name, or none.</summary>
    public Sprite? GetSprite(string name) => FindSprite(mAtlasTag, name);

    /// <summary>Loads the atlas <paramref name="name"/> from the bundle of that name and lets one reference of the bundle go; the atlas stays.</summary>
    public static SpriteAtlas? LoadAtlas(string name)
    {
        var resources = ResourceManager.Instance;
        var bundle = resources?.LoadAssetBundle(name);
        if (bundle is null)
            return null;
        var atlas = bundle.LoadAsset<SpriteAtlas>(name);
        AssetBundleManager.Instance?.ReleaseAssetBundle(bundle);
        return atlas;
    }

    /// <summary>
    /// The sprite <paramref name="name"/> of the atlas tagged <paramref name="atlasTag"/>, found once and kept
    /// for every later caller; none after an error line when the atlas or the sprite is missing.
    /// </summary>
    internal static Sprite? FindSprite(string atlasTag, string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        atlasTag ??= string.Empty;
        if (s_found.TryGetValue((atlasTag, name), out var found))
            return found;
        if (s_missing.Contains((atlasTag, name)))
            return null;
        var key = atlasTag + "_" + name;
        if (mAllSprites.TryGetValue(key, out var cached))
        {
            s_found[(atlasTag, name)] = cached;
            return cached;
        }
        try
        {
            var atlas = FindAtlas(atlasTag);
            if (atlas is null)
                throw new InvalidDataException("no atlas " + atlasTag);
            var sprite = atlas.GetSprite(name) ?? throw new KeyNotFoundException("no sprite " + name + " in atlas " + atlasTag);
            sprite.Name = name;
            mAllSprites[key] = sprite;
            s_found[(atlasTag, name)] = sprite;
            return sprite;
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException)
        {
            Log.Error(atlasTag + " . " + name + " " + e.Message);
            s_missing.Add((atlasTag, name));
            return null;
        }
    }

    public void Play()
    {
        mIsplay = true;
        mCurrentFrame = 1;
        mDelta = 0;
        SetSpriteName(FrameName(mPrefixName, 1));
    }

    public void Play(string prefix, int frameCount, int interval)
    {
        mPrefixName = prefix ?? string.Empty;
        mFrameCount = frameCount;
        mInterval = interval;
        Play();
    }

    /// <summary>Plays the named clip (the last of several of that name); an unknown name changes nothing.</summary>
    public void Play(string name)
    {
        if (string.IsNullOrEmpty(name))
            return;
        ClipInfo? clip = null;
        foreach (var candidate in mClipInfos)
        {
            if (candidate is not null && candidate.Name == name)
                clip = candidate;
        }
        if (clip is null)
            return;
        if (!string.IsNullOrEmpty(clip.AtlasTag) && clip.AtlasTag != mAtlasTag)
            AtlasTag = clip.AtlasTag;
        mAnimationMode = clip.AnimationMode;
        Play(clip.PrefixName, clip.FrameCount, clip.Interval);
    }

    public void Continue() => mIsplay = true;

    public void Pause() => mIsplay = false;

    public void Stop()
    {
        mIsplay = false;
        mCurrentFrame = 1;
        mDelta = 0;
        ShowOnTarget(null);
    }

    protected override void Start()
    {
        _ = image;
        _ = spriteRenderer;
        if (mAtlasTag.Length > 0 && mPrefixName.Length > 0)
            SetSpriteName(FrameName(mPrefixName, mCurrentFrame));
    }

    protected override void FixedUpdate()
    {
        if (!mIsplay || mAtlasTag.Length == 0 || mPrefixName.Length == 0 || mFrameCount < 2)
            return;
        switch (mAnimationMode)
        {
            case 1:
                mDelta += 1;
                break;
            case 2:
                mDelta += (int)(Time.DeltaTime * 1000f);
                break;
            case 3:
                mDelta += (int)(Time.UnscaledDeltaTime * 1000f);
                break;
        }
        if (mDelta < mInterval)
            return;
        mCurrentFrame = mCurrentFrame % mFrameCount + 1;
        if (SetSpriteName(FrameName(mPrefixName, mCurrentFrame)))
            mDelta = 0;
    }

    /// <summary>Shows the sprite of that name on the target and switches it on; without one the target shows nothing and is switched off.</summary>
    private bool SetSpriteName(string name)
    {
        var sprite = string.IsNullOrEmpty(name) ? null : GetSprite(name);
        mSpriteName = name ?? string.Empty;
        ShowOnTarget(sprite);
        return sprite is not null;
    }

    private void ShowOnTarget(Sprite? sprite)
    {
        if (image is { } target)
        {
            target.Sprite = sprite;
            target.Enabled = sprite is not null;
        }
        else if (spriteRenderer is { } renderer)
        {
            renderer.Sprite = sprite;
            renderer.Enabled = sprite is not null;
        }
    }

    private static SpriteAtlas? FindAtlas(string tag)
    {
        foreach (var atlas in mAllAtlas)
        {
            if (!EngineObject.IsNull(atlas) && atlas.Name == tag)
                return atlas;
        }
        var loaded = LoadAtlas(tag);
        if (loaded is not null)
            AddAtlas(loaded);
        return loaded;
    }

    /// <summary>A new atlas may hold sprites that were missing before.</summary>
    private static void AddAtlas(SpriteAtlas atlas)
    {
        if (mAllAtlas.Contains(atlas))
            return;
        mAllAtlas.Add(atlas);
        s_missing.Clear();
    }

    /// <summary>Forgets every atlas and sprite (tests start each run with new content).</summary>
    internal static void ClearCache()
    {
        mAllAtlas.Clear();
        mAllSprites.Clear();
        s_found.Clear();
        s_missing.Clear();
    }

    private static string FrameName(string prefix, int frame)
    {
        if (prefix.Length == 0 || frame < 1)
            return prefix + frame.ToString(CultureInfo.InvariantCulture);
        if (!s_frameNames.TryGetValue(prefix, out var names))
            s_frameNames[prefix] = names = new string[8];
        if (frame > names.Length)
        {
            Array.Resize(ref names, Math.Max(frame, names.Length * 2));
            s_frameNames[prefix] = names;
        }
        return names[frame - 1] ??= prefix + frame.ToString(CultureInfo.InvariantCulture);
    }
}
