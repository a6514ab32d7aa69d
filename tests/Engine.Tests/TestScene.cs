/*
 * Gives engine tests a throwaway game: a world without a window, tiny picture files and a
 * component that logs what happens to it. A test makes a TestScene, whose constructor prepares the
 * folders and lets the caller fill the asset folder before the host starts; the test then creates
 * objects, steps frames and disposes the scene. PngFixture builds its pictures in memory, passing
 * each part through Chunk, which adds length and checksum. Recorders write to the list the test
 * gives them, so one list can hold the events of several objects in call order.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Tests;

/// <summary>
/// A headless world in its own temporary folder, with its own (initially empty) asset folder,
/// so a test can drop in the tiny pictures and pivots it needs. Deleted on dispose.
/// </summary>
public sealed class TestScene : IDisposable
{
    /// <summary>
    /// Tests count time in these frames: 30 steps are half a second.
    /// </summary>
    public const float Dt = 1f / 60f;

    public TestScene(Action<string>? assets = null, int width = 540, int height = 960)
    {
        Root = Path.Combine(Path.GetTempPath(), "pimbo-engine-test-" + Guid.NewGuid().ToString("N")[..12]);
        AssetDir = Path.Combine(Root, "assets");
        Directory.CreateDirectory(AssetDir);
        // Runs before the host is created, so the host finds the pictures and pivots in place from
        // its start.
        assets?.Invoke(AssetDir);
        Host = GameHost.Create(new HostOptions
        {
            DataDir = Path.Combine(Root, "data"),
            AssetRoot = AssetDir,
            Seed = 7,
            ScreenWidth = width,
            ScreenHeight = height,
        });
    }

    public string Root { get; }
    public string AssetDir { get; }
    public GameHost Host { get; }
    public World World => Host.World;

    public void Step(int frames = 1, float dt = Dt) => Host.Step(frames, dt);

    public GameObject Create(string name, GameObject? parent = null) => World.Create(name, parent);

    public bool LogHas(string fragment) => World.Log.Contains(fragment);

    public IEnumerable<string> Errors => Host.Errors;

    /// <summary>The test provokes an error containing this fragment (others still fail it).</summary>
    public void ExpectError(string fragment) => Host.ExpectError(fragment);

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            // An exception from the host's disposal still reaches the test, but the folder is
            // deleted first. Trouble deleting it, even its being gone already, is ignored so that
            // it cannot hide the test's own result.
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}

/// <summary>Writes small but valid PNG files (one flat colour) and the pivot table beside them.</summary>
public static class PngFixture
{
    public static void Write(string assetDir, string resourcePath, int width, int height)
    {
        var file = Path.Combine(assetDir, resourcePath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, width);
        BigEndian(ihdr, 4, height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        // Each row is one filter byte, left at 0 for no filter, then four bytes a pixel; 40 by 40
        // gives 40 * 161 = 6440 bytes.
        var raw = new byte[height * (1 + width * 4)];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = y * (1 + width * 4) + 1 + x * 4;
                raw[at] = 200;
                raw[at + 1] = 120;
                raw[at + 2] = 40;
                raw[at + 3] = 255;
            }
        }
        using (var z = new MemoryStream())
        {
            // The compressor must be closed before z is read, as closing writes its last block and
            // checksum; leaveOpen keeps z usable afterwards.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            Chunk(png, "IDAT", z.ToArray());
        }
        Chunk(png, "IEND", []);
        File.WriteAllBytes(file, png.ToArray());
    }

    /// <summary>sprites.json: pivots in image pixels from the top-left corner.</summary>
    public static void WritePivots(string assetDir, params (string path, Vector2 pivot)[] pivots)
    {
        var sb = new StringBuilder("{\n");
        for (var i = 0; i < pivots.Length; i++)
        {
            var (p, v) = pivots[i];
            // Invariant formatting keeps the decimal point a dot, so the numbers stay valid JSON
            // under a culture that writes 0,5.
            sb.Append(FormattableString.Invariant($"  \"{p}\": {{ \"pivot\": [{v.X}, {v.Y}] }}"));
            sb.Append(i + 1 < pivots.Length ? ",\n" : "\n");
        }
        sb.Append("}\n");
        File.WriteAllText(Path.Combine(assetDir, "sprites.json"), sb.ToString());
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. A 13-byte
    /// IHDR therefore becomes 4 + 17 + 4 = 25 bytes in the file.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires: lowest bit first, starting from all ones and inverted at the
    /// end. Empty input gives 0.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>Writes every life-cycle call, pointer and overlap event it gets into a shared list.</summary>
public class Recorder : Component
{
    private readonly List<string> _log;
    private readonly string _tag;

    public Recorder(List<string> log, string tag)
    {
        _log = log;
        _tag = tag;
    }

    /// <summary>Runs inside Update (after the entry is written), once per frame.</summary>
    public Action<Recorder>? OnUpdate { get; set; }

    /// <summary>Throws from the handler with this name ("Update", "Start", ...).</summary>
    public string? ThrowIn { get; set; }

    public List<string> Log => _log;

    /// <summary>
    /// The entry is added before the throw, so the log shows the failing call too. ThrowIn must
    /// equal the whole text: "Down" for a pointer press, "Enter:Piece" for an overlap.
    /// </summary>
    private void Note(string what)
    {
        _log.Add($"{_tag}.{what}");
        if (ThrowIn == what) throw new InvalidOperationException($"{_tag} fails in {what}");
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");

    protected internal override void Update()
    {
        // If Note throws here, OnUpdate does not run in that frame.
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnPointerDown() => Note("Down");
    protected internal override void OnPointerUp() => Note("Up");
    protected internal override void OnTriggerEnter(Physics.BoxCollider2D other) => Note("Enter:" + other.Name);
    protected internal override void OnTriggerExit(Physics.BoxCollider2D other) => Note("Exit:" + other.Name);
}
