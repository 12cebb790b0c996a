/*
 * Checks how ButtonEffect turns a button's presses, releases and interactable state into colour,
 * scale, alpha, sprite, particle and sound changes. Each test attaches the effect, fills in the
 * parts it needs, steps one frame and then sends pointer input through WidgetRun. Transitions last
 * 0.25 s, or four frames of 1/16 s, where a duration is given, so step counts decide how far a
 * change has got.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

public sealed class ButtonEffectTests : IDisposable
{
    private static readonly Color Normal = new(1, 1, 1);
    private static readonly Color Pressed = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Disabled = new(0.2f, 0.2f, 0.2f);
    private readonly RecordingAudioBackend _audio = new();
    private readonly WidgetRun _run;
    private readonly Image _image;
    private readonly Button _button;

    public ButtonEffectTests()
    {
        // The recording backend goes in when the run is built, so that the sound test can read
        // which clips its device started.
        _run = new WidgetRun(backend: _audio);
        _image = _run.Add<Image>("Button", 100, 100, 80, 40);
        _button = _image.SceneObject.AddComponent<Button>();
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_press_moves_the_colour_to_pressed_over_its_duration_in_real_time()
    {
        var effect = Effect(color: true);
        _run.Step();

        _run.Press(100, 100);
        // The state changes with the press itself; only the look needs frames to follow.
        Assert.Equal(ButtonEffect.StatePressed, effect.State);
        _run.Step(2);
        // two frames of a quarter-second transition: half way
        AssertColor(new Color(0.75f, 0.75f, 0.75f), _image.Color);
        // Five frames in total, one more than the transition needs, so the end is reached and
        // IsEnd is set.
        _run.Step(3);

        AssertColor(Pressed, _image.Color);
        Assert.True(effect.IsEnd);
    }

    [Fact]
    public void A_release_starts_again_from_the_pressed_colour_each_time()
    {
        Effect(color: true);
        _run.Step();

        // No frame runs between press and release, so the image never gets to show the pressed
        // colour, yet the release starts from it: 0.5 + 0.5 × 0.25 = 0.625. The second round
        // begins at 0.625 and gives the same value, so the start does not depend on the current
        // colour.
        for (int press = 0; press < 2; press++)
        {
            _run.Press(100, 100);
            _run.Release(100, 100);
            _run.Step();
            // a quarter of the release's transition, from the pressed colour wherever the press had got to
            AssertColor(new Color(0.625f, 0.625f, 0.625f), _image.Color);
        }
        _run.Step(4);
        Assert.Equal(Normal, _image.Color);
    }

    [Fact]
    public void A_button_that_turns_non_interactable_shows_the_disabled_look_next_frame_and_ignores_presses()
    {
        var effect = Effect(color: true, scale: true);
        _run.Step();

        _button.Interactable = false;
        // The effect notices the change in a frame and then needs four for the transition, so six
        // leave room to spare.
        _run.Step(6);
        Assert.Equal(ButtonEffect.StateDisabled, effect.State);
        AssertColor(Disabled, _image.Color);
        // Effect sets only the scale's duration, so 0.75 is the default scale for the disabled
        // state.
        Assert.Equal(0.75f, _image.Transform.LocalScale.X, 5);

        _run.Press(100, 100);
        _run.Release(100, 100);
        Assert.Equal(ButtonEffect.StateDisabled, effect.State);

        _button.Interactable = true;
        _run.Step(6);
        Assert.Equal(ButtonEffect.StateNormal, effect.State);
        Assert.Equal(Normal, _image.Color);
        Assert.Equal(Vector3.One, _image.Transform.LocalScale);
    }

    [Fact]
    public void The_alpha_effect_writes_only_the_alpha()
    {
        _image.Color = new Color(0.2f, 0.4f, 0.6f);
        var effect = Effect();
        effect.efr_alpha = new EffectAlpha { active = true, pressed = 0.5f };
        _run.Step();

        _run.Press(100, 100);
        _run.Step(5);

        // Red, green and blue must keep the values set on the image before the effect was added.
        AssertColor(new Color(0.2f, 0.4f, 0.6f, 0.5f), _image.Color);
    }

    [Fact]
    public void The_sprite_effect_swaps_sprites_and_an_empty_name_keeps_the_sprite()
    {
        var atlas = TwoSpriteAtlas();
        var sprite = _image.SceneObject.AddComponent<UISprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "up";
        var effect = Effect();
        effect.efr_sprite = new EffectSprite { active = true, normal = "up", pressed = "down" };
        _run.Step();

        _run.Press(100, 100);
        // Sprites swap at once, with no frame stepped and no transition.
        Assert.Equal("down", _image.Sprite!.Name);
        _run.Release(100, 100);
        Assert.Equal("up", _image.Sprite!.Name);
        // No disabled sprite name is given, so the disabled state leaves "up" in place instead of
        // clearing the image.
        _button.Interactable = false;
        _run.Step();
        Assert.Equal("up", _image.Sprite!.Name);
    }

    [Fact]
    public void The_particle_effect_adds_and_removes_children_named_after_the_state()
    {
        var effect = Effect();
        // The template's root is inactive, yet the child made from it must be active, so the
        // effect has to switch it on.
        var template = ObjectTemplate.FromJson("Sparkle", """{"root":{"name":"Sparkle","active":false}}"""u8);
        effect.efr_particle = new EffectParticle { active = true, pressed = template };
        _run.Step();

        _run.Press(100, 100);
        Assert.True(_image.Transform.Find(EffectParticle.PressedName)?.SceneObject.ActiveSelf);
        _run.Release(100, 100);
        // The removal is checked after a frame, once the child is gone from the hierarchy.
        _run.Step();

        Assert.Null(_image.Transform.Find(EffectParticle.PressedName));
    }

    [Fact]
    public void A_release_plays_the_pressed_clip_as_a_user_interface_sound()
    {
        // The effect is handed no audio player, so the scene gets a ResourceManager that carries
        // one.
        var resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        resources.Audio = resources.SceneObject.AddComponent<AudioPlayer>();
        var effect = Effect();
        effect.efr_audio = new EffectAudio { active = true, pressed = new AudioClip("click", new short[8], 1, 8000) };
        _run.Step();

        _run.Press(100, 100);
        // Although it is set as the pressed clip, it starts on release: nothing has been played
        // while the button is still down.
        Assert.Empty(_audio.Device.Started);
        _run.Release(100, 100);

        Assert.Equal(["click"], _audio.Device.Started);
    }

    /// <summary>
    /// Parts not asked for keep their defaults. Callers may fill in further parts on the returned
    /// effect, which they do before the first step.
    /// </summary>
    private ButtonEffect Effect(bool color = false, bool scale = false)
    {
        var effect = _image.SceneObject.AddComponent<ButtonEffect>();
        if (color)
            effect.efr_color = new EffectColor { active = true, duration = 0.25f, normal = Normal, pressed = Pressed, disabled = Disabled };
        if (scale)
            effect.efr_scale = new EffectScale { active = true, duration = 0.25f };
        return effect;
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Blended channels are compared to four decimals, as float arithmetic need not land
        // exactly on the expected value.
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    private static SpriteAtlas TwoSpriteAtlas()
    {
        // The 4 × 2 texture holds two 2 × 2 sprites side by side, "up" on the left and "down" on
        // the right.
        var texture = new Texture2D(4, 2, "Buttons");
        return new SpriteAtlas("Buttons", texture,
        [
            Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), name: "up"),
            Sprite.Create(texture, new Rect(2, 0, 2, 2), new Vector2(0.5f, 0.5f), name: "down"),
        ]);
    }
}
