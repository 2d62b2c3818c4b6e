/*
 * Covers two separate parts of the platform layer: AudioSource on top of RaylibAudioBackend, and
 * the order in which DrawList gathers renderers from the host's world. The two audio tests need
 * opposite machines, one without a sound device and one with, so each asks HasDevice first and
 * otherwise writes a line to stderr and returns.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

public sealed class AudioAndDrawOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_sound_device_players_keep_their_state()
    {
        using var audio = new RaylibAudioBackend();
        if (audio.HasDevice)
        {
            Console.Error.WriteLine("this machine has a sound device; the silent path is not exercised");
            return;
        }
        // Installed before any source plays, so that the calls below go to this backend.
        AudioDevice.Backend = audio;
        var clip = new AudioClip("Assets/05.Audio Clip/pop.wav");
        audio.Prepare(clip, [1, 2, 3]);
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = 1.5f;
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        _host.RunFrame();
        audio.Update();

        Assert.True(source.isPlaying);
        // The 1.5 set above is expected back as 1, so volume is capped at full.
        Assert.Equal(1f, source.volume);
        Assert.Equal(1, source.oneShotCount);
        Assert.Null(source.native);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void With_a_sound_device_a_clip_that_does_not_decode_plays_nothing()
    {
        using var audio = new RaylibAudioBackend();
        if (!audio.HasDevice)
        {
            Console.Error.WriteLine("this machine has no sound device; the undecodable-clip path is not exercised");
            return;
        }
        AudioDevice.Backend = audio;
        var clip = new AudioClip("Assets/05.Audio Clip/broken.wav");
        // Three bytes cannot form an audio file, so Prepare receives a clip that no decoder can
        // open, and neither it nor the plays below may throw.
        audio.Prepare(clip, [1, 2, 3]);
        var source = new GameObject("Sfx").AddComponent<AudioSource>();
        source.clip = clip;

        source.PlayOneShot(clip, 1f);
        source.PlayOneShot(clip, 1f);
        source.Play();
        audio.Update();

        // The count follows the requests, not what is heard: both one-shots are counted although
        // neither can sound.
        Assert.Equal(2, source.oneShotCount);
    }

    [Fact]
    public void Draw_list_orders_by_sorting_order_then_labels_then_hierarchy_and_skips_inactive()
    {
        var sprite = new Sprite("s", "/nowhere.png", 4, 4);
        SpriteRenderer Renderer(string name, int order, Transform? parent = null)
        {
            var o = new GameObject(name);
            o.transform.SetParent(parent);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = order;
            return r;
        }
        var top = Renderer("Top", 5);
        var a = Renderer("A", 0);
        // The label is a child of A and has no sorting order set, which lets it show whether text
        // follows its parent or comes after the sprites.
        var label = new GameObject("Label");
        label.transform.SetParent(a.transform);
        label.AddComponent<TextMesh>().text = "7";
        var b = Renderer("B", 0);
        var back = Renderer("Back", -1, b.transform);
        Renderer("Hidden", 0).gameObject.SetActive(false);

        var list = new DrawList();
        list.Gather(_host.World);
        var names = Enumerable.Range(0, list.Count).Select(i => list.At(i).name).ToArray();
        // Sorting order decides first: Back (-1) leads although it is a child of B, and Top (5) is
        // last although it was created first. Among the rest, the sprites A and B keep hierarchy
        // order and Label follows both, even though its parent is A.
        Assert.Equal(["Back", "A", "B", "Label", "Top"], names);

        // The first Gather may grow the list's storage; a second one over the same world must then
        // allocate nothing on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Gather(_host.World);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        _ = (top, back, Vector2.Zero);
    }
}
