using Curbside.Game.State;
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Garage;
using Curbside.Harness;

using Curbside.Game.Ui;

namespace Curbside.Game.Tests;

public class PlateTests
{
    static byte[] Png(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return PngWriter.Rgba(w, h, px);
    }

    /// <summary>Vehicles with plate loaders at the given file positions, and a UI picture; every plate starts with its own marker texture.</summary>
    /// <summary>Longest a test waits for the plate workers: well past a reader's own time limit.</summary>
    static readonly TimeSpan WorkerWait = PlateFolder.TimeLimit * 6;

    sealed class Garage : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly string Folder;
        public readonly List<(SceneObject a, SceneObject b)> Plates = new();
        public readonly Texture Marker = new(1, 1, new byte[] { 9, 9, 9, 255 }, "Marker");
        public Image Picture = null!;
        public double SlowestFrameMs;

        public Garage(Action<string>? fill = null)
        {
            Folder = Host.App.MapDevicePath("/mnt/sdcard/Velmora/Plate/");
            if (fill != null) { Directory.CreateDirectory(Folder); fill(Folder); }
        }

        public void Open(params int[] fileIndexes)
        {
            Host.App.Scenes.Register("Plate Test", s =>
            {
                foreach (var index in fileIndexes)
                {
                    var car = s.Create("Car " + index);
                    var a = GarageFittings.Plate(car, "Front Plate", new Vector3(0, 0.4f, 2), Quaternion.Identity);
                    var b = GarageFittings.Plate(car, "Rear Plate", new Vector3(0, 0.4f, -2), Quaternion.Identity);
                    a.GetComponent<MeshRenderer>()!.Material.MainTexture = Marker;
                    b.GetComponent<MeshRenderer>()!.Material.MainTexture = Marker;
                    GarageFittings.AttachPlates(car, a, b, index);
                    Plates.Add((a, b));
                }
                var ui = UiKit.Canvas(s, "UI");
                Picture = GarageFittings.PlatePicture(ui, new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 50)).Plate!;
            });
            Host.Load("Plate Test");
            FinishLoading();
        }

        /// <summary>
        /// Keeps the frames coming (for real time, not game time) until the workers are done. A busy
        /// machine may take seconds to start and run them, so the wait is long; whether a file kept a
        /// reader waiting is told by <see cref="PlateReaders.GivenUp"/>, not by the clock.
        /// </summary>
        public void FinishLoading()
        {
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed < WorkerWait && Host.App.World.Coroutines.Count > 0)
            {
                var frame = Stopwatch.StartNew();
                Host.Frame();
                SlowestFrameMs = Math.Max(SlowestFrameMs, frame.Elapsed.TotalMilliseconds);
                Thread.Sleep(1);
            }
            Assert.Equal(0, Host.App.World.Coroutines.Count);
        }

        public Texture? TextureOf(SceneObject plate) => plate.GetComponent<MeshRenderer>()!.Material.MainTexture;
        public void Dispose() => Host.Dispose();
    }

    static void AssertColour(Texture? t, byte r, byte g, byte b, int w, int h)
    {
        Assert.NotNull(t);
        Assert.Equal((w, h), (t!.Width, t.Height));
        Assert.Equal(new[] { r, g, b, (byte)255 }, t.Pixels[..4]);
    }

    [Fact]
    public void Bad_files_are_skipped_without_a_slow_frame_and_the_good_picture_is_shown()
    {
        var big = BuildHeaderOnly(3000, 3000);
        var good = Png(40, 10, 200, 30, 60);
        using var g = new Garage(dir =>
        {
            File.WriteAllBytes(Path.Combine(dir, "a empty.png"), Array.Empty<byte>());
            File.WriteAllBytes(Path.Combine(dir, "b random.png"), Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 >> 3)).ToArray());
            File.WriteAllBytes(Path.Combine(dir, "c good.png"), good);
            File.WriteAllBytes(Path.Combine(dir, "d truncated.png"), good[..(good.Length / 2)]);
            File.WriteAllBytes(Path.Combine(dir, "f too large.png"), big);
            File.WriteAllBytes(Path.Combine(dir, "g too many bytes.png"), new byte[PlateFolder.Limits.MaxFileBytes + 1]);
            File.CreateSymbolicLink(Path.Combine(dir, "h unreadable.png"), Path.Combine(dir, "nowhere"));
            Directory.CreateDirectory(Path.Combine(dir, "i folder.png"));
            var locked = Path.Combine(dir, "j locked.png");
            File.WriteAllBytes(locked, good);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(locked, UnixFileMode.None);
        });
        // The administrator reads a file whatever its permissions say.
        bool lockedIsReadable = Environment.UserName == "root" || OperatingSystem.IsWindows();
        g.Open(0, 1, 2, 3, 4, 5, 6, 7);

        Assert.True(g.SlowestFrameMs < 50, $"slowest frame took {g.SlowestFrameMs:F1} ms");
        // The listing holds the plain, non-empty pictures: random, good, truncated, too large, too many
        // bytes, locked (the empty file, the dangling link and the sub-folder are not plain pictures). A file
        // that fails is passed over for the next, so positions 0 and 1 show the good one, and 2 to 5 show the
        // locked one where it can be read; 6 and 7 are past the end.
        for (int i = 0; i < g.Plates.Count; i++)
        {
            var (a, b) = g.Plates[i];
            bool shows = i <= 1 || (i <= 5 && lockedIsReadable);
            if (shows)
            {
                AssertColour(g.TextureOf(a), 200, 30, 60, 40, 10);
                AssertColour(g.TextureOf(b), 200, 30, 60, 40, 10);
                Assert.NotSame(g.TextureOf(a), g.TextureOf(b));
            }
            else
            {
                Assert.Same(g.Marker, g.TextureOf(a));
                Assert.Same(g.Marker, g.TextureOf(b));
            }
        }
        // The picture takes the first usable file: the good one, past the empty and the random ones.
        AssertColour(g.Picture.Sprite!.Texture, 200, 30, 60, 40, 10);
    }

    static byte[] BuildHeaderOnly(int w, int h)
    {
        // A real picture with its header rewritten and re-checksummed, so only the size is wrong.
        var png = Png(1, 1, 1, 2, 3);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)h);
        uint crc = Crc(png.AsSpan(12, 17));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc);
        return png;
    }

    static uint Crc(ReadOnlySpan<byte> d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var x in d) { c ^= x; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        return ~c;
    }

    [Fact]
    public void Two_files_the_picture_shows_the_first_and_file_index_1_the_second_and_index_2_keeps_its_plates()
    {
        using var g = new Garage(dir =>
        {
            File.WriteAllBytes(Path.Combine(dir, "1.png"), Png(4, 2, 10, 200, 10));
            File.WriteAllBytes(Path.Combine(dir, "2.png"), Png(3, 3, 20, 20, 220));
        });
        g.Open(1, 2);
        AssertColour(g.TextureOf(g.Plates[0].a), 20, 20, 220, 3, 3);
        AssertColour(g.TextureOf(g.Plates[0].b), 20, 20, 220, 3, 3);
        Assert.Same(g.Marker, g.TextureOf(g.Plates[1].a));
        var sprite = g.Picture.Sprite!;
        AssertColour(sprite.Texture, 10, 200, 10, 4, 2);
        Assert.Equal((0f, 0f, 4f, 2f, 0f, 0f, 100f), (sprite.X, sprite.Y, sprite.Width, sprite.Height, sprite.PivotX, sprite.PivotY, sprite.PixelsPerUnit));
    }

    [Fact]
    public void Without_a_folder_the_picture_creates_it_and_nothing_changes()
    {
        using var g = new Garage();
        Assert.False(Directory.Exists(g.Folder));
        g.Open(0);
        Assert.True(Directory.Exists(g.Folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(g.Folder));
        Assert.Same(g.Marker, g.TextureOf(g.Plates[0].a));
        Assert.Null(g.Picture.Sprite);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Folders a player (or something else) may leave: what the vehicle at position 0 and the picture
    /// show, as a colour (green is the good picture inside the folder, red one outside it), or "none".
    /// </summary>
    [UnixTheory]
    [InlineData("a link to a picture outside", "green")]
    [InlineData("a link to a picture inside", "blue")]
    [InlineData("the folder a link to a folder outside", "none")]
    [InlineData("a named pipe first", "green")]
    [InlineData("Thumbs.db first", "green")]
    [InlineData("a damaged 0.png first", "green")]
    [InlineData("a picture not named .png", "none")]
    public void Only_plain_pictures_inside_the_folder_are_read(string folderHolds, string shows)
    {
        using var g = new Garage();
        var outside = Path.Combine(g.Host.DataFolder, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(outside, "secret.png"), Png(2, 2, 250, 0, 0));
        if (folderHolds.StartsWith("the folder", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(g.Folder.TrimEnd('/'))!);
            Directory.CreateSymbolicLink(g.Folder.TrimEnd('/'), outside);
        }
        else
        {
            Directory.CreateDirectory(g.Folder);
            var good = Path.Combine(g.Folder, "m good.png");
            switch (folderHolds)
            {
                case "a link to a picture outside":
                    File.CreateSymbolicLink(Path.Combine(g.Folder, "a.png"), Path.Combine(outside, "secret.png"));
                    break;
                case "a link to a picture inside":
                    Directory.CreateDirectory(Path.Combine(g.Folder, "kept"));
                    File.WriteAllBytes(Path.Combine(g.Folder, "kept", "blue.png"), Png(2, 2, 0, 0, 250));
                    File.CreateSymbolicLink(Path.Combine(g.Folder, "a.png"), "kept/blue.png");
                    break;
                case "a named pipe first":
                    Assert.Equal(0, mkfifo(Path.Combine(g.Folder, "a.png"), Convert.ToUInt32("644", 8)));
                    break;
                case "Thumbs.db first":
                    File.WriteAllBytes(Path.Combine(g.Folder, "Thumbs.db"), new byte[] { 1, 2, 3, 4 });
                    break;
                case "a damaged 0.png first":
                    File.WriteAllBytes(Path.Combine(g.Folder, "0.png"), Png(2, 2, 250, 0, 0)[..30]);
                    break;
                case "a picture not named .png":
                    File.WriteAllBytes(Path.Combine(g.Folder, "photo.jpg"), Png(2, 2, 250, 0, 0));
                    good = null;
                    break;
            }
            if (good != null) File.WriteAllBytes(good, Png(3, 1, 0, 220, 0));
        }

        g.Open(0);
        // No reader ran into its time limit: nothing was opened that could keep one waiting.
        Assert.Equal(0, PlateReaders.Of(g.Host.App).GivenUp);
        var (r, gr, b, w, h) = shows switch
        {
            "green" => (0, 220, 0, 3, 1),
            "blue" => (0, 0, 250, 2, 2),
            _ => (-1, 0, 0, 0, 0),
        };
        if (r < 0)
        {
            Assert.Same(g.Marker, g.TextureOf(g.Plates[0].a));
            Assert.Null(g.Picture.Sprite);
        }
        else
        {
            AssertColour(g.TextureOf(g.Plates[0].a), (byte)r, (byte)gr, (byte)b, w, h);
            AssertColour(g.Picture.Sprite!.Texture, (byte)r, (byte)gr, (byte)b, w, h);
        }
    }

    [UnixFact]
    public void Forty_garage_visits_to_a_folder_with_a_pipe_leave_no_reader_behind()
    {
        using var g = new Garage(dir =>
        {
            Assert.Equal(0, mkfifo(Path.Combine(dir, "a.png"), Convert.ToUInt32("644", 8)));
            File.WriteAllBytes(Path.Combine(dir, "b.png"), Png(3, 1, 0, 220, 0));
        });
        var readers = PlateReaders.Of(g.Host.App);
        g.Open(0);
        for (int visit = 1; visit < 40; visit++)
        {
            g.Host.Load("Plate Test");
            g.FinishLoading();
            // The pipe was never opened: no reader waited on it.
            Assert.Equal(0, readers.GivenUp);
        }
        AssertColour(g.TextureOf(g.Plates[^1].a), 0, 220, 0, 3, 1);
        Assert.True(SpinWait.SpinUntil(() => readers.Alive == 0, (int)WorkerWait.TotalMilliseconds), $"{readers.Alive} readers still alive");
        // Shared pool threads were never taken: other background work still runs. Forty readers stuck on
        // pool threads would hold it back for as long as the pool takes to add forty threads, far past
        // this wait; a busy machine alone can hold it back a second or two.
        using var ran = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ => ran.Set());
        Assert.True(ran.Wait(PlateFolder.TimeLimit), "the shared pool did not run a work item");
    }

    // ---- the decoder on pictures from another encoder -------------------------------------------

    // Made with ImageMagick: 1-bit grey, 16-bit grey, 4-bit palette, 16-bit RGB, interlaced 8-bit RGBA.
    const string Bw1 = "iVBORw0KGgoAAAANSUhEUgAAAAgAAAACAQAAAABN76BAAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAAAmJLR0QAAd2KE6QAAAAHdElNRQfqDB0WIjJrRjhlAAAADElEQVQI12OoZ/gHAAJ/AX7EwJV2AAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTI5VDIyOjM0OjUwKzAwOjAwPyImJQAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yOVQyMjozNDo1MCswMDowME5/npkAAAAASUVORK5CYII=";
    const string Gray16 = "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAJEAAAAACVaoWPAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAAAmJLR0T//xSrMc0AAAAbSURBVAjXY2DAAIwKGEIsZAvJ/ydPI+N/DI0Ax+ID96QYWTAAAAAldEVYdGRhdGU6Y3JlYXRlADIwMjYtMTItMjlUMjI6MzQ6NTArMDA6MDA/IiYlAAAAJXRFWHRkYXRlOm1vZGlmeQAyMDI2LTEyLTI5VDIyOjM0OjUwKzAwOjAwTn+emQAAAABJRU5ErkJggg==";
    const string Pal4 = "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADBAMAAACpGNjLAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAADFBMVEX/AAAAAP8A/wD///9bHO1dAAAAAWJLR0QDEQxM8gAAAAd0SU1FB+oMHRYiMmtGOGUAAAANSURBVAjXY2BkgAEFAAA3ACJ4S8g5AAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTI5VDIyOjM0OjUwKzAwOjAwPyImJQAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yOVQyMjozNDo1MCswMDowME5/npkAAAAASUVORK5CYII=";
    const string Rgb16 = "iVBORw0KGgoAAAANSUhEUgAAAAYAAAAEEAIAAABy9gVXAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0T///////8JWPfcAAAAB3RJTUUH6gwdFiIya0Y4ZQAAAB5JREFUCNdj5OISEZGTY8ALmBiIANRQtG9fQICICABQ5gLEvE5xFgAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yOVQyMjozNDo1MCswMDowMD8iJiUAAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYtMTItMjlUMjI6MzQ6NTArMDA6MDBOf56ZAAAAAElFTkSuQmCC";
    const string RgbaInterlaced = "iVBORw0KGgoAAAANSUhEUgAAAAoAAAAHCAYAAAFGq+z1AAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwdFiIya0Y4ZQAAADNJREFUGNOlzEEKACAMxMCpH9ef11sR9FBwbwlhI5kgmVGEgnGZc8Nj/bInQ67nZ/vyK9ymOwwH5iWkVQAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yOVQyMjozNDo1MCswMDowMD8iJiUAAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYtMTItMjlUMjI6MzQ6NTArMDA6MDBOf56ZAAAAAElFTkSuQmCC";

    [Theory]
    [InlineData(Bw1, 8, 2, 0, 0, 0, 0, 0, 255)]          // black dot top-left
    [InlineData(Bw1, 8, 2, 1, 0, 255, 255, 255, 255)]
    [InlineData(Bw1, 8, 2, 7, 1, 0, 0, 0, 255)]
    [InlineData(Gray16, 9, 9, 0, 0, 0, 0, 0, 255)]       // gradient, black at the top
    [InlineData(Gray16, 9, 9, 0, 8, 255, 255, 255, 255)]
    [InlineData(Pal4, 5, 3, 0, 0, 255, 0, 0, 255)]
    [InlineData(Pal4, 5, 3, 1, 0, 0, 0, 255, 255)]
    [InlineData(Pal4, 5, 3, 4, 2, 0, 255, 0, 255)]
    [InlineData(Rgb16, 6, 4, 0, 0, 10, 20, 30, 255)]
    [InlineData(Rgb16, 6, 4, 5, 3, 200, 100, 50, 255)]
    [InlineData(RgbaInterlaced, 10, 7, 0, 0, 255, 0, 0, 127)]
    [InlineData(RgbaInterlaced, 10, 7, 9, 6, 0, 0, 255, 255)]
    [InlineData(RgbaInterlaced, 10, 7, 5, 3, 255, 0, 0, 127)]
    public void The_decoder_reads_every_kind_of_png(string base64, int w, int h, int x, int y, int r, int g, int b, int a)
    {
        var img = ImageDecoder.Decode(Convert.FromBase64String(base64), ImageLimits.Default);
        Assert.Equal((w, h), (img.Width, img.Height));
        int i = (y * w + x) * 4;
        Assert.Equal(new[] { r, g, b, a }, img.Rgba[i..(i + 4)].Select(v => (int)v));
    }

    [Fact]
    public void A_damaged_chunk_is_refused()
    {
        var png = Png(8, 8, 1, 2, 3);
        png[^20] ^= 0x55; // inside the pixel data
        Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(png, ImageLimits.Default));
    }

    /// <summary>
    /// Both plates of a real vehicle read the right way round from outside: along the face that looks
    /// away from the vehicle, the picture's left-to-right runs to the right of someone facing that plate.
    /// </summary>
    [Theory]
    [InlineData(VehicleType.Car, 0)]
    [InlineData(VehicleType.Bus, 1)]
    [InlineData(VehicleType.Truck, 2)]
    public void Plates_read_the_right_way_round_from_outside(VehicleType type, int index)
    {
        using var h = new GameHost();
        var template = GarageRoster.Vehicles(type)[index];
        h.App.Scenes.Register("Plates", s => s.World.Instantiate(template, Vector3.Zero, MathX.FromEuler(0, 30, 0)));
        h.Load("Plates");
        var car = h.FindWithTag(Tags.Player)!.Transform;
        foreach (var name in new[] { "Front Plate", "Rear Plate" })
        {
            var renderers = new List<MeshRenderer>();
            car.Owner.GetComponentsInChildren(renderers, true);
            var plate = renderers.First(r => r.Owner.Name == name);
            var m = plate.Mesh!;
            var t = plate.Owner.Transform;
            var outward = Vector3.Normalize(t.Position - car.Position);
            outward = Vector3.Normalize(outward - Vector3.Dot(outward, car.Up) * car.Up);
            // The face whose normal points away from the vehicle, and how U runs across it in the world.
            Vector3 uAcross = Vector3.Zero;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                var n = Vector3.Normalize(t.TransformDirection(m.Normals[i]));
                if (Vector3.Dot(n, outward) < 0.9f) continue;
                for (int j = 0; j < m.Vertices.Length; j++)
                {
                    if (j == i || MathF.Abs(m.Uvs[j].Y - m.Uvs[i].Y) > 1e-4f || m.Uvs[j].X <= m.Uvs[i].X) continue;
                    if (Vector3.Dot(Vector3.Normalize(t.TransformDirection(m.Normals[j])), outward) < 0.9f) continue;
                    uAcross = t.TransformPoint(m.Vertices[j]) - t.TransformPoint(m.Vertices[i]);
                }
            }
            Assert.True(uAcross.LengthSquared() > 0, name + ": no outward face found");
            // Facing the plate the viewer looks along -outward; with +X right, +Y up, +Z ahead, right = up x ahead.
            var viewersRight = Vector3.Cross(car.Up, -outward);
            Assert.True(Vector3.Dot(Vector3.Normalize(uAcross), viewersRight) > 0.9f, $"{name} of {type} {index} reads mirrored");
        }
    }
}
