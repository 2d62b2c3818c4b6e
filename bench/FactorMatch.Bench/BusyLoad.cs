/*
 * Recording and replay share one binary layout, so a change to the order or width of a field on
 * one side must be made on the other. Each frame is a call count, a clear colour, a letterbox
 * offset and scale, then its calls; a count of -1 ends the frames and the number of textures
 * follows. Pixels go to numbered side files, and a quad refers to its texture by that number. The
 * writer must be disposed before a replay opens the path, because only then are the end mark and
 * the side files written. Both sides use raylib textures and need its window open.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace FactorMatch.Bench;

/// <summary>
/// The raylib calls of the game's busy frames, recorded after each frame, and their replay by a bare
/// raylib program: the same quads, rectangles and scissor changes, with the same textures (read back
/// from the GPU once each, so sizes, formats and mipmaps match), in the order the game made them.
/// That is the drawing load itself; what the game adds over it is the engine's own work.
/// </summary>
internal static class BusyLoad
{
    /// <summary>
    /// Writes frames as the game draws them. Textures are read back as they first appear and go beside
    /// the file when it is closed, so a frame that shows a new one creates no file between the timed frames.
    /// </summary>
    internal sealed class Writer(string path) : IDisposable
    {
        private readonly BinaryWriter _out = new(File.Create(path));
        /// <summary>
        /// Maps a texture to its number in the recording. Size, mipmaps and format are part of the
        /// key because GL can hand a freed id to a different texture.
        /// </summary>
        private readonly Dictionary<(uint id, int width, int height, int mipmaps, PixelFormat format), int> _textures = [];
        /// <summary>
        /// Kept in step with the numbers handed out by _textures: entry i becomes side file i.
        /// Pixels stay in memory until Dispose.
        /// </summary>
        private readonly List<(int width, int height, PixelFormat format, int mipmaps, byte[] pixels)> _pixels = [];
        /// <summary>
        /// Reused from frame to frame, so recording a frame needs no new list once the capacity
        /// suffices.
        /// </summary>
        private readonly List<RaylibRenderer.SubmittedCall> _calls = new(1024);

        public int Frames { get; private set; }

        public void Frame(RaylibBackend backend, DrawList frame)
        {
            var calls = _calls;
            calls.Clear();
            // Gathers the calls first because their count must precede them in the file.
            calls.AddRange(backend.Renderer.Submitted());
            _out.Write(calls.Count);
            Write(ToRl(frame.Background));
            var box = backend.Letterbox;
            _out.Write(box.offsetX);
            _out.Write(box.offsetY);
            _out.Write(box.scale);
            foreach (var call in calls)
            {
                _out.Write((byte)call.Kind);
                // Rectangles and scissor changes have no texture and store -1, which the replay
                // must not use as an index.
                _out.Write(call.Kind == RaylibRenderer.SubmittedKind.Quad ? Texture(call.Texture) : -1);
                Write(call.Source);
                Write(call.Dest);
                Write(call.Tint);
                _out.Write(call.ScissorOn);
            }
            Frames++;
        }

        /// <summary>
        /// Returns the recording's number for a texture, reading it back from the GPU on first
        /// sight only. Numbers run from 0 in order of appearance, so the third distinct texture
        /// gets 2.
        /// </summary>
        private unsafe int Texture(Texture2D texture)
        {
            var key = (texture.Id, texture.Width, texture.Height, texture.Mipmaps, texture.Format);
            if (_textures.TryGetValue(key, out var index))
            {
                return index;
            }
            index = _textures.Count;
            _textures.Add(key, index);
            var image = Raylib.LoadImageFromTexture(texture);
            try
            {
                var size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
                // Takes the size of the base level only, and copies it because the image's memory
                // is freed in the finally block. The mipmap count comes from the texture, and the
                // replay builds the smaller levels again.
                _pixels.Add((image.Width, image.Height, image.Format, texture.Mipmaps, new ReadOnlySpan<byte>(image.Data, size).ToArray()));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return index;
        }

        private void Write(Rectangle r)
        {
            _out.Write(r.X);
            _out.Write(r.Y);
            _out.Write(r.Width);
            _out.Write(r.Height);
        }

        private void Write(Raylib_cs.Color c)
        {
            _out.Write(c.R);
            _out.Write(c.G);
            _out.Write(c.B);
            _out.Write(c.A);
        }

        public void Dispose()
        {
            // No frame can have a negative call count, so -1 tells the reader to stop and take the
            // next integer as the texture count.
            _out.Write(-1);
            _out.Write(_textures.Count);
            _out.Dispose();
            for (var i = 0; i < _pixels.Count; i++)
            {
                var (width, height, format, mipmaps, pixels) = _pixels[i];
                using var raw = new BinaryWriter(File.Create(TexturePath(path, i)));
                raw.Write(width);
                raw.Write(height);
                raw.Write((int)format);
                raw.Write(mipmaps);
                raw.Write(pixels);
            }
        }

        /// <summary>
        /// Clamps first so the cast to a byte can't overflow, then adds a half to round: 0.5 gives
        /// 127.5 + 0.5 = 128, and 1 gives 255.5, cut to 255.
        /// </summary>
        private static Raylib_cs.Color ToRl(Engine.Color c) => new(
            (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
    }

    /// <summary>
    /// Texture is an index into the replay's textures, or -1 when Kind isn't Quad. For a scissor
    /// call that switches clipping on, Dest holds the clip area.
    /// </summary>
    internal readonly record struct Call(RaylibRenderer.SubmittedKind Kind, int Texture, Rectangle Source, Rectangle Dest, Raylib_cs.Color Tint, bool ScissorOn);

    /// <summary>One recorded frame: its clear colour, its camera and its calls.</summary>
    internal sealed class Frame
    {
        public Raylib_cs.Color Background;
        public Camera2D Camera;
        public Call[] Calls = [];

        /// <summary>
        /// Counts plain rectangles as well as textured quads; only scissor changes are left out. It
        /// walks the calls at each read.
        /// </summary>
        public int Quads => Calls.Count(c => c.Kind != RaylibRenderer.SubmittedKind.Scissor);
    }

    /// <summary>A bare replay of a recording: its textures loaded as the game made them, then frame by frame.</summary>
    internal sealed class Replay : IDisposable
    {
        private readonly Texture2D[] _textures;

        /// <summary>
        /// Reads all frames before any texture, as the texture count stands after the end mark. The
        /// window must be open, since the textures are uploaded here.
        /// </summary>
        public Replay(string path)
        {
            using var read = new BinaryReader(File.OpenRead(path));
            while (true)
            {
                var count = read.ReadInt32();
                if (count < 0)
                {
                    break;
                }
                // The initialisers run in the order written, and that order is the file's: colour,
                // offset x, offset y, then scale as the zoom. Reordering them would misread the
                // frame.
                var frame = new Frame
                {
                    Background = ReadColor(read),
                    Camera = new Camera2D { Offset = new Vector2(read.ReadSingle(), read.ReadSingle()), Target = Vector2.Zero, Rotation = 0f, Zoom = read.ReadSingle() },
                    Calls = new Call[count],
                };
                for (var i = 0; i < count; i++)
                {
                    // C# evaluates arguments from left to right, so these reads follow the order
                    // in which Writer.Frame wrote the fields.
                    frame.Calls[i] = new Call((RaylibRenderer.SubmittedKind)read.ReadByte(), read.ReadInt32(), ReadRect(read), ReadRect(read), ReadColor(read), read.ReadBoolean());
                }
                Frames.Add(frame);
            }
            _textures = new Texture2D[read.ReadInt32()];
            for (var i = 0; i < _textures.Length; i++)
            {
                _textures[i] = LoadTexture(TexturePath(path, i));
            }
            // A texture the game drew past its edges repeats there, as the game set it to.
            foreach (var frame in Frames)
            {
                foreach (var c in frame.Calls)
                {
                    // The kind is tested first because other calls carry -1 as their texture. Wrap
                    // belongs to the texture, so one such quad sets it for every draw of that
                    // texture.
                    if (c.Kind == RaylibRenderer.SubmittedKind.Quad && Outside(c.Source, _textures[c.Texture]))
                    {
                        Raylib.SetTextureWrap(_textures[c.Texture], TextureWrap.Repeat);
                    }
                }
            }
        }

        public List<Frame> Frames { get; } = [];

        /// <summary>
        /// Issues the calls in recorded order, since blending and scissor state both depend on what
        /// came before. The closing calls undo the opening ones in reverse.
        /// </summary>
        public void Draw(Frame frame)
        {
            Raylib.BeginDrawing();
            Raylib.BeginMode2D(frame.Camera);
            // The textures were read back premultiplied and the tints recorded so, as the game draws them.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.ClearBackground(frame.Background);
            foreach (ref readonly var c in frame.Calls.AsSpan())
            {
                switch (c.Kind)
                {
                    case RaylibRenderer.SubmittedKind.Quad:
                        Raylib.DrawTexturePro(_textures[c.Texture], c.Source, c.Dest, Vector2.Zero, 0f, c.Tint);
                        break;
                    case RaylibRenderer.SubmittedKind.Rect:
                        Raylib.DrawRectangleRec(c.Dest, c.Tint);
                        break;
                    // The guarded case must stand before the plain one: scissor calls with
                    // ScissorOn false fall to the next case, which ends clipping.
                    case RaylibRenderer.SubmittedKind.Scissor when c.ScissorOn:
                        Raylib.BeginScissorMode((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Width, (int)c.Dest.Height);
                        break;
                    case RaylibRenderer.SubmittedKind.Scissor:
                        Raylib.EndScissorMode();
                        break;
                }
            }
            Raylib.EndBlendMode();
            Raylib.EndMode2D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var t in _textures)
            {
                Raylib.UnloadTexture(t);
            }
        }

        /// <summary>
        /// True when the source goes beyond the texture on any side. Min and Max order the two
        /// edges even if a width or height is negative. On a texture 64 wide, X 0 with Width 128
        /// reaches 128 and is outside; Width 64 ends on the edge and isn't.
        /// </summary>
        private static bool Outside(Rectangle src, Texture2D t) =>
            Math.Min(src.X, src.X + src.Width) < 0 || Math.Min(src.Y, src.Y + src.Height) < 0
            || Math.Max(src.X, src.X + src.Width) > t.Width || Math.Max(src.Y, src.Y + src.Height) > t.Height;

        private static unsafe Texture2D LoadTexture(string file)
        {
            using var read = new BinaryReader(File.OpenRead(file));
            var width = read.ReadInt32();
            var height = read.ReadInt32();
            var format = (PixelFormat)read.ReadInt32();
            var mipmaps = read.ReadInt32();
            var size = Raylib.GetPixelDataSize(width, height, format);
            // The pixels live in raylib's own memory because ImageMipmaps may reallocate them and
            // UnloadImage frees them. Mipmaps starts at 1, as the side file holds the base level
            // alone.
            var image = new Raylib_cs.Image { Width = width, Height = height, Format = format, Mipmaps = 1, Data = Raylib.MemAlloc((uint)size) };
            // Throws if the file ends before the base level is complete, rather than uploading a
            // partly filled image.
            read.ReadExactly(new Span<byte>(image.Data, size));
            if (mipmaps > 1)
            {
                // Works through the pointer, replacing the image's data and mipmap count, so it
                // has to come before the upload.
                Raylib.ImageMipmaps(&image);
            }
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    /// <summary>
    /// Writer and Replay both name side files here; the search pattern in Delete must keep matching
    /// it.
    /// </summary>
    private static string TexturePath(string path, int index) => $"{path}.tex{index}";

    /// <summary>Deletes a recording and its textures.</summary>
    public static void Delete(string path)
    {
        // The path is made full first, because a bare file name has no directory part to search.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".tex*"))
        {
            File.Delete(f);
        }
        File.Delete(path);
    }

    /// <summary>
    /// Reads x, y, width and height in the order Writer writes them.
    /// </summary>
    private static Rectangle ReadRect(BinaryReader read) => new(read.ReadSingle(), read.ReadSingle(), read.ReadSingle(), read.ReadSingle());

    private static Raylib_cs.Color ReadColor(BinaryReader read) => new(read.ReadByte(), read.ReadByte(), read.ReadByte(), read.ReadByte());
}
