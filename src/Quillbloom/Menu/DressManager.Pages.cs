using Quillbloom.Platform.Rendering;
using Quillbloom.Portrait;

namespace Quillbloom.Menu;

/// <summary>The pages' and the button pool's named members; the work is <see cref="MenuPages"/>'s.</summary>
public sealed partial class DressManager
{
    /// <summary>Resource paths of the pictures the effects page makes its buttons from.</summary>
    public const string GradientPicture = "ui/wig", DitherPicture = "ui/BN";

    /// <summary>The twelve category pages and the item-button pool (see <see cref="MenuPages"/>).</summary>
    public MenuPages Pages => _pages ??= new MenuPages(this);

    private MenuPages? _pages;

    /// <summary>The twelve page operations in category-strip order: button i opens page i.</summary>
    public Action[] PageOperations() =>
        [eye_, eyes_, brows_, lips_, nose_, skin_, bangs_, hair_, clothes_, bg_, xtra_, effects];

    /// <summary>Runs the page-change actions, then shows the top of the content.</summary>
    public void switching() => Pages.Switching();

    /// <summary>
    /// The pool button at position <paramref name="i"/>; when the pool is shorter, copies of
    /// <paramref name="next"/> are added under its parent until it is long enough. A copy starts
    /// plain: an effect thumbnail of the button it was copied from does not come along.
    /// </summary>
    /// <remarks>Single-place builders pass the newest pool button, the one a page configured just before.</remarks>
    public ShopItem getnext(int i, ShopItem next) => Pages.Next(i, next);

    /// <summary>Hides every pool button from position <paramref name="i"/> on.</summary>
    public void DeactivateExtra(int i) => Pages.HideFrom(i);

    /// <summary>Fills positions 0 to n-1 with all of <paramref name="arr"/> as <paramref name="it"/>, and hides the rest.</summary>
    public void button_helper(Sprite[] arr, itemType it) => Pages.FillList(arr, it);

    /// <summary>Fills positions <paramref name="i"/>, i+1, ... with <paramref name="arr"/> from <paramref name="start"/> to <paramref name="len"/>-1.</summary>
    public void button_helper(Sprite[] arr, itemType it, int i, int start, int len) => Pages.FillList(arr, it, i, start, len);

    /// <summary>Fills position <paramref name="i"/> with <paramref name="arr"/> at <paramref name="index"/>.</summary>
    public void button_single(Sprite[] arr, itemType it, int i, int index) => Pages.FillOne(arr, it, i, index);

    /// <summary>Fills position <paramref name="i"/> with the accessory picture of <paramref name="it"/>.</summary>
    public void button_single(Sprite[] arr, itemType it, int i) => Pages.FillOne(arr, it, i);

    /// <summary>Fills position <paramref name="i"/> with the particle picture of <paramref name="it"/>; it is equipped while its emitter runs.</summary>
    public void button_helper_particles(Sprite[] arr, itemType it, int i) => Pages.FillParticle(arr, it, i);

    /// <summary>Page 0: iris, eye whites, eyelids and the eye overlays.</summary>
    public void eye_() => Pages.Show(0);

    /// <summary>Page 1: the eyelashes.</summary>
    public void eyes_() => Pages.Show(1);

    /// <summary>Page 2: the eyebrows.</summary>
    public void brows_() => Pages.Show(2);

    /// <summary>Page 3: the lips, then the lip shine.</summary>
    public void lips_() => Pages.Show(3);

    /// <summary>Page 4: the noses.</summary>
    public void nose_() => Pages.Show(4);

    /// <summary>Page 5: skin colour, body, head and chin, then the skin details.</summary>
    public void skin_() => Pages.Show(5);

    /// <summary>Page 6: the bangs.</summary>
    public void bangs_() => Pages.Show(6);

    /// <summary>Page 7: the back hair, then the moustaches and the beard.</summary>
    public void hair_() => Pages.Show(7);

    /// <summary>Page 8: clothes, layered garments, headwear, bows, neckwear, glasses, patch, mask, overalls.</summary>
    public void clothes_() => Pages.Show(8);

    /// <summary>Page 9: the plain camera colour, then the background pictures.</summary>
    public void bg_() => Pages.Show(9);

    /// <summary>Page 10: the accessories.</summary>
    public void xtra_() => Pages.Show(10);

    /// <summary>Page 11: the particles and the screen effects, each button showing the effect as it is worn.</summary>
    public void effects() => Pages.Show(11);

    /// <summary>Lets go of the pictures the effects page made; the menu is closing.</summary>
    private void FreePageArt() => _pages?.FreeArt();
}
