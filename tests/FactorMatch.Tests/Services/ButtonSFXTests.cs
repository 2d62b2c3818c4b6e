/*
 * Checks the sound and the press effect of ButtonSFX on a button made in code. The constructor
 * makes a canvas, MakeButton puts a button in its middle, and the tests press and release the
 * pointer there, calling FlushInput before they read the scale or the effects player.
 */
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Tests.Services;

public sealed class ButtonSFXTests : IDisposable
{
    private static readonly Vector2 Centre = new(540f, 960f);

    private readonly HeadlessHost _host = new();
    private readonly GameObject _canvas;

    public ButtonSFXTests()
    {
        _canvas = new GameObject("Canvas", isUI: true);
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A 200x100 button in the middle of the view, at local scale 2 so the press factor shows against a non-unit size.</summary>
    private ButtonSFX MakeButton(ButtonSFXType type, float scale)
    {
        var obj = new GameObject("Button", isUI: true);
        // Kept inactive until the kind and the scale are set, so that the component becomes active
        // with its final values. Activating it earlier would let it start with the defaults.
        obj.SetActive(false);
        obj.transform.SetParent(_canvas.transform, worldPositionStays: false);
        obj.rectTransform.sizeDelta = new Vector2(200f, 100f);
        obj.transform.localScale = new Vector3(2f, 2f, 1f);
        obj.AddComponent<Image>();
        var sfx = obj.AddComponent<ButtonSFX>();
        sfx.SFXType = type;
        sfx.Scale = scale;
        obj.SetActive(true);
        return sfx;
    }

    [Theory]
    [InlineData(ButtonSFXType.wood, "Assets/05.Audio Clip/SFX/Wood.wav")]
    [InlineData(ButtonSFXType.bubble, "Assets/05.Audio Clip/pop.mp3")]
    [InlineData(ButtonSFXType.none, null)]
    public void A_click_plays_the_sound_of_its_kind_on_the_effects_player(ButtonSFXType type, string? key)
    {
        var sfx = MakeButton(type, 1f);
        // MakeButton adds no Button itself, so this shows that ButtonSFX brings one along.
        Assert.NotNull(sfx.GetComponent<Button>());

        _host.PointerDown(Centre);
        _host.PointerUp(Centre);
        _host.FlushInput();

        var player = AudioManager.Instance.SFXPlayer;
        // The kind "none" has a null key: no sound may be played and no last clip may exist.
        Assert.Equal(key == null ? 0 : 1, player.oneShotCount);
        Assert.Equal(key, player.lastOneShot?.key);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1f, true)]
    [InlineData(0.9f, false)]
    public void The_button_shrinks_by_its_scale_while_pressed_even_when_not_interactable_and_sounds_only_when_it_is(float scale, bool interactable)
    {
        var sfx = MakeButton(ButtonSFXType.wood, scale);
        sfx.GetComponent<Button>()!.interactable = interactable;
        // The press multiplies the button's own size and does not replace it: at 0.9 it goes from
        // (2, 2, 1) to (1.8, 1.8, 0.9). At 1 nothing changes.
        var original = new Vector3(2f, 2f, 1f);

        _host.PointerDown(Centre);
        _host.FlushInput();
        Assert.Equal(original * scale, sfx.transform.localScale);

        _host.PointerUp(Centre);
        _host.FlushInput();
        // The release must restore the exact size, even on a button that is not interactable, or
        // it would stay small.
        Assert.Equal(original, sfx.transform.localScale);
        Assert.Equal(interactable ? 1 : 0, AudioManager.Instance.SFXPlayer.oneShotCount);
    }
}
