using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Tweening;
using Quillbloom.Platform.Ui;

namespace Quillbloom.Menu;

/// <summary>
/// The busy overlay: a ring that fills while the app is busy and, at the end of a timed run,
/// can turn briefly into a tick. Its flag <see cref="loaddd"/> is the menu's one busy flag, which
/// other parts poll; <see cref="pr"/> is the progress of a progress run. Both may be written from
/// another thread (the GIF encoder's), so they are kept as atomic values.
/// </summary>
public sealed class Loading : Platform.Scene.Component
{
    private static readonly Color[] TimedPalette =
    [
        Rgb(108, 252, 253), Rgb(255, 222, 202), Rgb(255, 190, 185), Rgb(113, 178, 181), Rgb(177, 207, 221), Rgb(235, 98, 115),
    ];

    private static readonly Color[] ProgressPalette =
    [
        Rgb(255, 247, 211), Rgb(255, 222, 202), Rgb(255, 190, 185), Rgb(113, 178, 181), Rgb(177, 207, 221), Rgb(213, 213, 229),
    ];

    private static readonly Color TickColor = Color.FromBytes(200, 255, 220);

    private volatile bool _loaddd;
    private int _prBits;

    /// <summary>When true, the end of a timed run shows the tick.</summary>
    public bool check;

    /// <summary>The ring, drawn filled; its fill amount is the progress.</summary>
    public Image l = null!;

    /// <summary>The busy flag: true from <see cref="Init"/> until <see cref="stop"/>.</summary>
    public bool loaddd
    {
        get => _loaddd;
        set => _loaddd = value;
    }

    /// <summary>Progress 0..1 of a progress run.</summary>
    public float pr
    {
        get => BitConverter.Int32BitsToSingle(Volatile.Read(ref _prBits));
        set => Volatile.Write(ref _prBits, BitConverter.SingleToInt32Bits(value));
    }

    private static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b, 230);

    /// <summary>Shows the ring filling once per <paramref name="totalTime"/> seconds until the flag is cleared.</summary>
    public void startLoading(bool check, float totalTime)
    {
        Init(check);
        StartSequence(load(totalTime));
    }

    /// <summary>Sets the busy flag and shows the ring in a random colour.</summary>
    public void Init(bool check)
    {
        this.check = check;
        loaddd = true;
        l.Color = TimedPalette[Engine.Random.Range(0, TimedPalette.Length)];
        l.Node.SetActive(true);
    }

    /// <summary>Starts a progress run: the ring follows <see cref="pr"/> and <paramref name="cb"/> is called when the flag clears.</summary>
    public void updateThis(Action cb)
    {
        l.FillAmount = 0f;
        l.Color = ProgressPalette[Engine.Random.Range(0, ProgressPalette.Length)];
        StartSequence(u(cb));
    }

    /// <summary>Stores the progress; the first argument (a worker id) is ignored. Safe from any thread.</summary>
    public void setProgress(int s, float progress) => pr = progress;

    /// <summary>Clears the busy flag. Safe from any thread.</summary>
    public void stop() => loaddd = false;

    /// <summary>Clears the busy flag.</summary>
    public void StopLoading() => loaddd = false;

    /// <summary>The timed run: a smootherstep fill, lap after lap, then hide or show the tick.</summary>
    public IEnumerator<object?> load(float totalTime)
    {
        var time = 0f;
        while (loaddd)
        {
            var a = time / totalTime;
            l.FillAmount = a * a * a * (10f + a * (6f * a - 15f));
            time += Time.DeltaTime;
            if (time > totalTime) time -= totalTime;
            yield return null;
        }
        if (!check)
        {
            l.Node.SetActive(false);
            yield break;
        }
        Log.Info("check!");
        l.Node.Rect.LocalEulerAngles = System.Numerics.Vector3.Zero;
        l.Sprite = Engine.Resources.LoadSprite("ui/tick");
        l.Color = TickColor;
        Engine.Tweens.Value(l.Node, 0f, 1f, 0.3f).SetEase(Ease.InOutQuint).OnUpdate(v => l.FillAmount = v).OnComplete(() =>
            Engine.Tweens.Value(l.Node, 1f, 0f, 0.4f).SetEase(Ease.InOutCubic).OnUpdate(v => l.Color = l.Color.WithAlpha(v)).OnComplete(() =>
            {
                l.Sprite = Engine.Resources.LoadSprite("ui/ring");
                l.Node.SetActive(false);
                Enabled = false;
            }));
    }

    /// <summary>The progress run: the fill follows <see cref="pr"/> one frame late until the flag clears.</summary>
    public IEnumerator<object?> u(Action cb)
    {
        while (loaddd)
        {
            yield return null;
            l.FillAmount = pr;
        }
        l.Node.SetActive(false);
        l.FillAmount = 0f;
        cb();
    }
}
