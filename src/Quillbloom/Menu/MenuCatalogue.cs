using Quillbloom.Platform.Loop;
using Quillbloom.Platform.Rendering;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>
/// The item catalogue: the resource folders behind the pages and the loader, decoded off the main
/// thread into the menu's sprite lists, and sprites looked up by kind and name.
/// </summary>
public sealed class MenuCatalogue(DressManager dm)
{
    /// <summary>The catalogue folders in the order <see cref="Fill"/> fills them.</summary>
    private static readonly string[] Folders = ["ebrows", "l_ps", "xtra", "guy", "n_se", "b_", "bh", "clothes", "bg", "ey"];

    private Sequence? _loading;

    /// <summary>True once every catalogue folder the pages and the loader look sprites up in is read.</summary>
    public bool IsLoaded => dm.brows.Length > 0 && dm.lips.Length > 0 && dm.xtra.Length > 0 && dm.nose.Length > 0 && dm.bangs.Length > 0
        && dm.hair.Length > 0 && dm.clothes.Length > 0 && dm.bg.Length > 0;

    /// <summary>
    /// The pages need the catalogue: it is read as soon as the menu has faded in, off the main
    /// thread, so neither the fade nor the first page waits for the disk.
    /// </summary>
    public void Preload() => _loading = dm.StartSequence(PreloadRun());

    /// <summary>
    /// Makes sure the whole catalogue is loaded; callers then wait while <c>load.loaddd</c> is
    /// true. The folders are decoded off the main thread while the busy ring turns.
    /// </summary>
    public void LoadAll()
    {
        if (IsLoaded)
        {
            // The random portrait also draws eyelashes and accessories: never leave those empty.
            if (dm.eyes.Length == 0) dm.eyes = dm.Engine.Resources.LoadAll("ey");
            if (dm.guy.Length == 0) dm.guy = dm.Engine.Resources.LoadAll("guy");
            dm.load.loaddd = false;
            return;
        }
        dm.load.startLoading(false, 1.5f);
        _loading?.Stop();
        _loading = dm.StartSequence(dm.loadFromResourcesFolder(Decode(), busy: true));
    }

    private IEnumerator<object?> PreloadRun()
    {
        yield return Wait.Seconds(DressManager.FadeInSeconds);
        yield return dm.loadFromResourcesFolder(Decode());
    }

    /// <summary>Decodes every catalogue folder off the main thread (the resources keep what they decoded).</summary>
    private Task<Sprite[][]> Decode()
    {
        var resources = dm.Engine.Resources;
        return Task.Run(() => Folders.Select(resources.LoadAll).ToArray());
    }

    /// <summary>
    /// Waits for the folders to be decoded and fills every empty list; when <paramref name="busy"/>,
    /// the busy flag is cleared at the end.
    /// </summary>
    public IEnumerator<object?> Fill(Task<Sprite[][]> work, bool busy = false)
    {
        var log = dm.Engine.Log;
        while (!work.IsCompleted) yield return Wait.Frame;
        if (work.IsFaulted)
        {
            log.Warning($"The catalogue could not be loaded: {work.Exception?.GetBaseException().Message}");
            if (busy) dm.load.StopLoading();
            yield break;
        }
        log.Info("done!");
        var lists = work.Result;
        if (dm.brows.Length == 0) dm.brows = lists[0];
        if (dm.lips.Length == 0) dm.lips = lists[1];
        if (dm.xtra.Length == 0) dm.xtra = lists[2];
        if (dm.guy.Length == 0) dm.guy = lists[3];
        if (dm.nose.Length == 0) dm.nose = lists[4];
        if (dm.bangs.Length == 0) dm.bangs = lists[5];
        if (dm.hair.Length == 0) dm.hair = lists[6];
        if (dm.clothes.Length == 0) dm.clothes = lists[7];
        if (dm.bg.Length == 0) dm.bg = lists[8];
        if (dm.eyes.Length == 0) dm.eyes = lists[9];
        if (busy) dm.load.StopLoading();
    }

    /// <summary>
    /// The sprite of kind <paramref name="it"/> named <paramref name="name"/>, or none. Kinds with
    /// one fixed picture (irises, eye whites, eyelids, the accessories at fixed places) ignore the
    /// name; the blank " " that a saved portrait keeps for an empty layer gives none.
    /// </summary>
    public Sprite? SpriteOf(itemType it, string name)
    {
        if (name == " ") return null;
        return it switch
        {
            itemType.ebrow => Named(dm.brows, name),
            itemType.bh_air => Named(dm.hair, name),
            itemType.b_ngs => Named(dm.bangs, name),
            itemType.e_ye => Named(dm.eyes, name),
            itemType.bg => Named(dm.bg, name),
            itemType.w_hites => At(dm.eye, 1),
            itemType.iris => At(dm.eye, 0),
            itemType.eyelid => At(dm.eye, 2),
            itemType.se or itemType.xe => Named(dm.eye, name),
            itemType.l_p => Named(dm.lips, name),
            itemType.n_se => Named(dm.nose, name),
            itemType.bronzer or itemType.UEye or itemType.blush or itemType.bDaid or itemType.JBandage or itemType.freckles
                or itemType.starfreckles or itemType.lippiercing or itemType.nosepiercing or itemType.sl1 or itemType.sx_tears
                or itemType.bubble or itemType.EPatch or itemType.hdphones or itemType.msk or itemType.scar or itemType.harts
                or itemType.b0odnos or itemType.bood or itemType.flower or itemType.particle_snow or itemType.pArticle_sparkle
                or itemType.Particle_petal => At(dm.xtra, dm.getXtraIndex(it)),
            itemType.mUstache or itemType.bEard or itemType.earing1 or itemType.EARRING3 => Named(dm.guy, name),
            itemType.ZLayered or itemType.t_clothes or itemType.BOW or itemType.chneckwear or itemType.glasses
                or itemType.overalls => Named(dm.clothes, name),
            _ => Named(dm.xtra, name),
        };

        static Sprite? Named(Sprite[] list, string name) => Array.Find(list, s => s.Name == name);
        static Sprite? At(Sprite[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;
    }
}
