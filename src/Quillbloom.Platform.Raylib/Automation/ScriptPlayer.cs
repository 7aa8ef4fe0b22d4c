using System.Numerics;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Media;

namespace Quillbloom.Platform.Raylib.Automation;

/// <summary>
/// Plays a script against the live window: it owns the pointer and keyboard while it runs,
/// one frame at a time. Screenshots and dumps capture the last frame drawn.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IEnumerable<ScriptCommand> _commands;
    private readonly Engine _engine;
    private readonly RaylibWindow _window;
    private readonly IEnumerator<bool> _run;
    private readonly PointerTouchSource _pointer = new();
    private bool _down;
    private Vector2 _position;
    private bool _hasPosition;
    private string _text = "";
    private (Key Key, bool Control, bool Shift)? _key;
    private float _wheel;

    /// <summary>
    /// Plays <paramref name="commands"/>: a parsed file, or commands read as they come
    /// (<see cref="Script.ReadLive"/>), each taken only once the one before has been carried out.
    /// </summary>
    public ScriptPlayer(IEnumerable<ScriptCommand> commands, Engine engine, RaylibWindow window)
    {
        _commands = commands;
        _engine = engine;
        _window = window;
        _run = Run().GetEnumerator();
        window.InputOverride = Fill;
    }

    /// <summary>True once the script has run out or quit.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Runs the commands up to the next frame; false when the script has ended. Throws
    /// <see cref="ScriptException"/> when a command cannot be carried out.
    /// </summary>
    public bool BeforeFrame()
    {
        if (Finished) return false;
        if (!_run.MoveNext()) Finished = true;
        return !Finished;
    }

    private bool Fill(InputState input)
    {
        var (_, h) = _window.ScreenSize;
        var bottomLeft = new Vector2(_position.X, h - _position.Y);
        input.PointerPosition = _hasPosition ? bottomLeft : null;
        var touch = _pointer.Next(_down, bottomLeft, _engine.Time.ElapsedPrecise);
        if (touch is { } t) input.AddTouch(t);
        input.Wheel = _wheel;
        _wheel = 0f;
        input.TypedText = _text;
        _text = "";
        input.Control = _key?.Control ?? false;
        input.Shift = _key?.Shift ?? false;
        if (_key is { } k) input.PressKey(k.Key);
        _key = null;
        return true;
    }

    private IEnumerable<bool> Run()
    {
        // One frame first, so the first screenshot has something on it.
        yield return true;
        foreach (var c in _commands)
        {
            var n = c.Numbers;
            switch (c.Name)
            {
                case "wait":
                    var end = _engine.Time.ElapsedPrecise + n[0] - 1e-6;
                    while (_engine.Time.ElapsedPrecise < end) yield return true;
                    break;
                case "frames":
                    for (var i = 0; i < (int)n[0]; i++) yield return true;
                    break;
                case "tap":
                    foreach (var f in Tap(n[0], n[1])) yield return f;
                    break;
                case "doubletap":
                    foreach (var f in Tap(n[0], n[1])) yield return f;
                    foreach (var f in Tap(n[0], n[1])) yield return f;
                    break;
                case "press":
                    MoveTo(n[0], n[1]);
                    _down = true;
                    yield return true;
                    break;
                case "move":
                    MoveTo(n[0], n[1]);
                    yield return true;
                    break;
                case "release":
                    _down = false;
                    yield return true;
                    break;
                case "drag":
                    MoveTo(n[0], n[1]);
                    _down = true;
                    yield return true;
                    var start = _engine.Time.ElapsedPrecise;
                    var seconds = n[4];
                    while (true)
                    {
                        var u = seconds <= 0 ? 1f : (float)Math.Min(1.0, (_engine.Time.ElapsedPrecise - start) / seconds);
                        MoveTo(n[0] + (n[2] - n[0]) * u, n[1] + (n[3] - n[1]) * u);
                        yield return true;
                        if (u >= 1f) break;
                    }
                    _down = false;
                    yield return true;
                    break;
                case "type":
                    _text = c.Text;
                    yield return true;
                    break;
                case "key":
                    _key = Script.ParseKey(c.Text);
                    yield return true;
                    break;
                case "shot":
                    Write(c, Shot);
                    break;
                case "dump":
                    Write(c, path => NodeDump.Write(_engine, _window.ScreenSize, path));
                    break;
                case "wheel":
                    MoveTo(n[0], n[1]);
                    _wheel = n[2];
                    yield return true;
                    break;
                case "resize":
                    foreach (var f in Resize((int)n[0], (int)n[1])) yield return f;
                    break;
                case "clipboard":
                    _window.ClipboardText = ReadClipboardFile(c);
                    break;
                case "quit":
                    yield break;
            }
        }
    }

    /// <summary>
    /// Asks for the new size and runs frames until the window has it (the display may take a few
    /// frames to answer, and a window manager may refuse): at most a second's worth of frames,
    /// then the run goes on at whatever size the window got.
    /// </summary>
    private IEnumerable<bool> Resize(int width, int height)
    {
        _window.Resize(width, height);
        for (var i = 0; i < 24 && _window.ScreenSize != (width, height); i++) yield return true;
        // One more, so the next shot shows the whole frame at the size it settled on.
        yield return true;
    }

    private IEnumerable<bool> Tap(float x, float y)
    {
        MoveTo(x, y);
        _down = true;
        yield return true;
        _down = false;
        yield return true;
    }

    private void MoveTo(float x, float y)
    {
        _position = new Vector2(x, y);
        _hasPosition = true;
    }

    /// <summary>The text a "clipboard" command names; a file that cannot be read stops the script with its line.</summary>
    private static string ReadClipboardFile(ScriptCommand c)
    {
        try
        {
            return File.ReadAllText(c.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"{c.Where}: cannot read {c.Text}: {WriteFailure.Reason(e, c.Text)}");
        }
    }

    /// <summary>Runs a command that writes a file; a failure stops the script with the command's line and the reason.</summary>
    private static void Write(ScriptCommand c, Action<string> write)
    {
        try
        {
            write(c.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ScriptException($"{c.Where}: cannot write {c.Text}: {WriteFailure.Reason(e, c.Text)}");
        }
    }

    private void Shot(string path)
    {
        var (w, h, pixels) = _window.ReadFrame();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var rgb = new byte[w * h * 3];
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
        {
            rgb[o] = pixels[i];
            rgb[o + 1] = pixels[i + 1];
            rgb[o + 2] = pixels[i + 2];
        }
        File.WriteAllBytes(path, PngCodec.Encode(w, h, rgb, PngPixelFormat.Rgb24, bottomUp: true));
    }
}
