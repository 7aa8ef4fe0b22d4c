using Icu;

namespace Quillbloom.Platform.Ui.Text;

/// <summary>
/// Word boundaries in Thai, which is written without spaces between words: ICU's dictionary-based
/// line break iterator over the system's ICU (the library .NET itself loads on Linux). Where ICU
/// cannot be loaded, <see cref="Shared"/> reports it once through <see cref="Warn"/> and answers no
/// boundaries, so the caller keeps its own cluster rules.
/// </summary>
internal sealed class ThaiWords
{
    private static readonly object Gate = new();
    private static ThaiWords? _shared;

    private readonly bool _available;

    // One iterator for the process, used under a lock: an ICU iterator keeps state and is not
    // safe to share, and one that lives as long as the process is never left to a finalizer.
    private readonly object _use = new();
    private BreakIterator? _iterator;

    /// <summary>Loads ICU with <paramref name="load"/>; a load that throws leaves the breaker without a dictionary.</summary>
    internal ThaiWords(Action load, Action<string>? warn)
    {
        try
        {
            load();
            _iterator = BreakIterator.CreateLineInstance(new Locale("th"));
            _available = true;
        }
        catch (Exception e)
        {
            Failure = e.GetBaseException().Message;
            warn?.Invoke("Thai lines wrap between letter clusters, not words: ICU's line breaker could not be loaded (" + Failure + ")");
        }
    }

    /// <summary>Where the one warning goes that ICU is missing; the engine points it at its log.</summary>
    public static Action<string>? Warn { get; set; }

    /// <summary>The breaker over the system's ICU, loaded on first use.</summary>
    public static ThaiWords Shared
    {
        get
        {
            if (_shared != null) return _shared;
            lock (Gate) return _shared ??= new ThaiWords(() => Wrapper.Init(), Warn);
        }
    }

    /// <summary>True when ICU's dictionary answers.</summary>
    public bool Available => _available;

    /// <summary>Why ICU could not be loaded, or none.</summary>
    public string? Failure { get; }

    /// <summary>
    /// Marks <c>into[i]</c> for every index inside <paramref name="run"/> (never 0) where ICU
    /// allows a line to wrap; false when there is no dictionary, leaving <paramref name="into"/> as it was.
    /// </summary>
    public bool Find(string run, Span<bool> into)
    {
        if (!_available) return false;
        into[..run.Length].Clear();
        lock (_use)
        {
            var iterator = _iterator!;
            iterator.SetText(run);
            foreach (var b in iterator.Boundaries)
            {
                if (b > 0 && b < run.Length) into[b] = true;
            }
        }
        return true;
    }
}
