/*
 * Puts the shipped button prefab inside the shipped panel prefab under a canvas and clicks it with
 * the pointer. The first click must play the button's sound; after the panel's canvas group is
 * made non-interactable, the same click must stay silent. Pointer events are queued, so the result
 * is read only after FlushInput.
 */
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Tests.Services;

/// <summary>The button and panel bases that every screen instances, put together as a screen would.</summary>
public sealed class BaseTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_button_in_a_panel_sounds_on_click_and_falls_silent_when_the_panel_is_not_interactable()
    {
        // Naming a type of the game's assembly loads it before the prefabs that use its components
        // are instanced.
        _ = typeof(ButtonSFX).Assembly;
        var canvas = new GameObject("Canvas", isUI: true);
        canvas.AddComponent<Canvas>();
        var panel = HeadlessHost.Instantiate("Assets/04.Prefabs/Base/Panel.prefab", canvas.transform);
        var button = HeadlessHost.Instantiate("Assets/04.Prefabs/Base/Button.prefab", panel.transform);
        var centre = new Vector2(540f, 960f);

        Assert.Equal((1080f, 1920f), (panel.rectTransform.WorldRect.width, panel.rectTransform.WorldRect.height));
        Assert.NotNull(button.transform.Find("Label")!.gameObject.GetComponent<Text>());
        _host.PointerDown(centre);
        _host.PointerUp(centre);
        _host.FlushInput();
        Assert.Equal("Assets/05.Audio Clip/pop.mp3", AudioManager.Instance.SFXPlayer.lastOneShot?.key);

        panel.GetComponent<CanvasGroup>()!.interactable = false;
        _host.PointerDown(centre);
        _host.PointerUp(centre);
        _host.FlushInput();
        // Still 1 from the first click: the group on the panel also switches off the button
        // beneath it.
        Assert.Equal(1, AudioManager.Instance.SFXPlayer.oneShotCount);
    }
}
