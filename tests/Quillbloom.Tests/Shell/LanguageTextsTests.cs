/*
 * Drives a menu built by MenuFixture and reads its labels back by walking the nodes, so that the
 * expected list does not depend on the component under test. Two numberings run through it: the
 * language index, which the "Lang" setting stores and the text tables use, and the dropdown
 * position, reached through DropdownPosition. The tests switch language through the dropdown's
 * Value or through LanguageSupport, then compare labels, setting and settings file. Positions 18
 * to 21 and the remove button exist only after further set-up, which BuildRowAndBindPanel does.
 */
using System.Text.Json;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Shell;
using Quillbloom.Strings;
using Quillbloom.Tests.Menu;
using Quillbloom.Menu;

namespace Quillbloom.Tests.Shell;

/// <summary>
/// The menu's labels in the seven languages, checked against the product's own texts written out
/// here in full (oddities included: one Chinese word for two pages, the break inside a Thai word,
/// the mis-nested closing tags of the about texts), and the rules of the language switch: the
/// dropdown's own order, the label list by position, what is stored and when.
/// </summary>
public class LanguageTextsTests
{
    /// <summary>The 22 menu texts of each language (index 0 English to 6 French), by label position.</summary>
    private static readonly string[][] Texts =
    [
        [
            "<size=140%><b>hi there!</b></size>\nclick the top or left things to get started",
            "eye",
            "eyelash",
            "eyebrow",
            "lips",
            "nose",
            "body",
            "bangs",
            "hair",
            "clothes",
            "bg",
            "misc",
            "effects",
            "help/about",
            "options",
            "motion",
            "change theme",
            "<size=160%><b><color=#ffd4d1>hello~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>Tap</b></color> to look\n<color=#ff9e9e><b>Double tap</b></color> to open menu</size>\n<u><color=#ffd4d1>Use your creations however you like, but do not commercialize them.</u></color>\n<size=90%>This app is by <b>Tamsivelle</b> - find me on twitter (@morrowkit) + tumblr (lanternmoth)!",
            "customize",
            "randomize",
            "save/load portraits",
            "help/about/options",
        ],
        [
            "<size=140%><b>嗨，你好!</b></size>\n点击上方或者左边的选项就可以开始了",
            "眼睛",
            "眼睛",
            "眉毛",
            "嘴唇",
            "鼻子",
            "身体",
            "刘海",
            "头发",
            "衣服",
            "背景",
            "其他",
            "效果",
            "帮助/关于",
            "设置",
            "可动",
            "主调",
            "<size=160%><b><color=#ffd4d1>哈罗~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>单击观看\n双击打开菜单</b></color></size>\n<u><color=#ffd4d1>你的作品可以用于你想用的任何地方，但不要将它们商业化。</u></color>\n<size=90%>开发者Tamsivelle。 大家可以到推特(@morrowkit)或者tumblr(lanternmoth)关注我。",
            "自定义",
            "随机定义",
            "保存肖像",
            "帮助/关于/设置",
        ],
        [
            "<size=140%><b>こんにちは！</b></size>\n上または左のものをクリックして開始する",
            "眼",
            "まつげ",
            "眉",
            "唇",
            "鼻",
            "体",
            "前髪",
            "ヘア",
            "衣類",
            "背景",
            "雑多",
            "視覚効果",
            "助けて",
            "設定",
            "移動",
            "色のテーマを変更する",
            "<size=160%><b><color=#ffd4d1>こんにちは~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>見るためにタップ\nダブルタップしてメニューを開く</b></color></size>\n<u><color=#ffd4d1>好きなようにあなたの作品を使用しますが、それらを商品化しないでください。</u></color>\n<size=90%>このアプリはTamsivelleさんです - twitter（@morrowkit）+ tumblr（lanternmoth）で私を見つけてください！",
            "カスタマイズ",
            "ランダム",
            "ポートレート",
            "助けて/設定",
        ],
        [
            "<size=140%><b>Всем привет!</b></size>\nнажмите на верхнюю или левую часть, чтобы начать",
            "глаз",
            "ресница",
            "Бровь",
            "губы",
            "Нос",
            "тело",
            "челка",
            "Волосы",
            "одежда",
            "сцена",
            "Разное",
            "эффекты",
            "Помощь/о",
            "настройки",
            "движение",
            "Менять тему",
            "<size=160%><b><color=#ffd4d1>Здравствуйте~! ^_^</b></size></color>\n<size=120%>\n\n\n<color=#ff9e9e><b>Нажмите, чтобы посмотреть\nДважды нажмите, чтобы открыть меню</b></color></size>\n<u><color=#ffd4d1>Используйте свои творения, как вам нравится, но не коммерциализируйте их.</u></color>\n<size=90%>Это приложение Tamsivelle - найдите меня на twitter (@morrowkit) + tumblr (lanternmoth)!",
            "изменение",
            "рандомизации",
            "Сохранить Портрет",
            "Помощь/о/настройки",
        ],
        [
            "<size=140%><b>¡Hola!</b></size>\nhaz clic en la parte superior o izquierda para comenzar",
            "ojo",
            "pestaña",
            "ceja",
            "labios",
            "nariz",
            "cuerpo",
            "flequillo",
            "cabello",
            "ropa",
            "ambiente",
            "misc",
            "efectos",
            "ayuda/sobre",
            "opciones",
            "movimiento",
            "cambiar el tema",
            "<size=160%><b><color=#ffd4d1> hola~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>Pulse</b></color> para buscar\n<color=#ff9e9e><b>Toca dos veces</b></color> para abrir el menú</size>\n<u><color=#ffd4d1>Usa tus creaciones como quieras, pero no las comercialices.</u></color>\n<size=90%>Esta aplicación es de <b>Tamsivelle</b> - ¡encuéntreme en Twitter (@morrowkit) + tumblr (lanternmoth)!",
            "<nobr>personalizar</nobr>",
            "aleatorizar",
            "Guardar carga",
            "ayuda/sobre/opciones",
        ],
        [
            "<size=140%><b>สวัสดี!</b></size>\nคลิกที่ด้านบนหรือด้านซ้า\nยเพื่อเริ่มต้นใช้งาน",
            "ตา",
            "ขนตา",
            "คิ้ว",
            "โอษฐ์",
            "จมูก",
            "ร่างกาย",
            "หน้าม้า",
            "ผม",
            "เสื้อผ้า",
            "พื้นหลัง",
            "อื่น ๆ",
            "เอฟเฟก",
            "ช่วยเหลือ/เกี่ยวกับ",
            "การตั้งค่า",
            "การเคลื่อนไหว",
            "เปลี่ยนธีม",
            "<size=160%><b><color=#ffd4d1>สวัสดี~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>แตะเพื่อดู\nแตะสองครั้งเพื่อเปิดเมนู</b></color></size>\n<u><color=#ffd4d1>ใช้งานสร้างสรรค์ของคุณ แต่คุณต้องการ แต่อย่าทำเป็นเชิงพาณิชย์</u></color>\n<size=90%>แอปพลิเคชันนี้เป็นโดย Tamsivelle - หาฉันใน twitter (@ morrowkit) + tumblr (lanternmoth)!",
            "ปรับแต่ง",
            "สุ่ม",
            "บันทึกภาพบุคคล",
            "ช่วยเหลือ/เกี่ยวกับ/การตั้งค่า",
        ],
        [
            "<size=140%><b>salut là-bas!</b></size>\ncliquez sur les choses en haut ou à gauche pour commencer",
            "œil",
            "cil",
            "sourcil",
            "lèvres",
            "nez",
            "corps",
            "frange",
            "cheveux",
            "habits",
            "scène",
            "misc",
            "effets",
            "aide/sur",
            "options",
            "mouvement",
            "change le thème",
            "<size=160%><b><color=#ffd4d1>bonjour~! ^_^</b></size></color>\n\n<size=120%>\n\n<color=#ff9e9e><b>Appuyez sur</b></color> pour rechercher\n<color=#ff9e9e><b>Appuyez deux fois sur</b></color> pour ouvrir le menu</size>\n<u><color=#ffd4d1>Utilisez vos créations comme vous le souhaitez, mais ne les commercialisez pas.</u></color>\n<size=90%>Cette application est par <b>Tamsivelle</b> - me trouver sur twitter (@morrowkit) + tumblr (lanternmoth)!",
            "personnaliser",
            "randomiser",
            "enregistrer des portraits",
            "aide/sur/options",
        ],
    ];

    /// <summary>The option panel's remove button, by language index.</summary>
    private static readonly string[] RemoveTexts = ["remove", "删除", "削除", "Удалить", "borrar", "ลบ", "effacer"];

    /// <summary>Language index to dropdown position: English, Spanish, French, Chinese, Japanese, Russian, Thai.</summary>
    private static readonly int[] DropdownPosition = [0, 3, 4, 5, 1, 6, 2];

    /// <summary>
    /// The lookup does not check for a missing label, so a wrong path shows up as a null where the
    /// text is read.
    /// </summary>
    private static Label LabelOn(Node node) => node.GetComponent<Label>()!;

    /// <summary>The label at each position, found by the menu's node paths (not through the language component).</summary>
    private static Label?[] LabelsByPath(MenuFixture m)
    {
        // The order of the Add calls is the order of each row in Texts, so neither can be
        // rearranged alone: 0 is the welcome note, 1 to 12 the strip, 13 help, 14 options, 15
        // motion, 16 theme, 17 the about text, and 18 onwards the icons under it.
        var panel = m.Panel;
        var labels = new List<Label?>();
        var content = panel.GetChild(1);
        // The note is the content's third child and can be gone. A null then holds position 0, so
        // that the later labels keep their numbers.
        labels.Add(content.ChildCount > 2 ? LabelOn(content.GetChild(2)) : null);
        var strip = panel.GetChild(0).GetChild(0);
        for (var i = 0; i < 12; i++) labels.Add(LabelOn(strip.GetChild(i).GetChild(0)));
        labels.Add(LabelOn(panel.GetChild(3).GetChild(0)));
        labels.Add(LabelOn(panel.GetChild(4).GetChild(0)));
        labels.Add(LabelOn(panel.GetChild(6)));
        labels.Add(LabelOn(panel.GetChild(7).GetChild(0)));
        var about = panel.GetChild(8);
        labels.Add(LabelOn(about));
        // Takes every child the about text has: none before the icon row is built, which gives 18
        // labels, and four after, which gives 22. A child added by a test is counted here as well.
        foreach (var icon in about.Children) labels.Add(LabelOn(icon.GetChild(0)));
        return [.. labels];
    }

    /// <summary>
    /// Goes through cpa, which is null until the first page change has bound the option panel, so
    /// BuildRowAndBindPanel must have run first.
    /// </summary>
    private static Label RemoveLabel(MenuFixture m) => LabelOn(m.Dm.cpa!.Node.Parent!.GetChild(4).GetChild(0).GetChild(0));

    /// <summary>The about row built (as the help tab does, but leaving the welcome note) and the option panel bound (first page change).</summary>
    private static void BuildRowAndBindPanel(MenuFixture m)
    {
        // LoadAbout is called directly because pressing the help tab would remove the welcome
        // note, and position 0 could then not be checked.
        m.Dm.GetComponent<Settings>()!.LoadAbout(m.Dm.Tabs.buttons[3]);
        m.Dm.callSwitch();
        // The panel is not bound as soon as callSwitch returns, so frames are run until cpa is
        // set, and then one more.
        m.StepUntil(() => m.Dm.cpa != null);
        m.Host.Step();
    }

    /// <summary>The integer the settings file on disk holds under <paramref name="key"/>, or none.</summary>
    private static int? OnDisk(MenuFixture m, string key)
    {
        // Reads the file and not the settings object, so a value that is only held in memory does
        // not count as stored. A missing file and a missing key both give null.
        var path = m.Host.Engine.Settings.FilePath;
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("entries").TryGetProperty(key, out var entry) ? entry.GetProperty("value").GetInt32() : null;
    }

    /// <summary>
    /// A missing file reads as empty text, so a before and after comparison also notices a file
    /// that gets created.
    /// </summary>
    private static string FileText(MenuFixture m) =>
        File.Exists(m.Host.Engine.Settings.FilePath) ? File.ReadAllText(m.Host.Engine.Settings.FilePath) : "";

    /// <summary>
    /// The seven language indexes, 0 to 6, each run as a case of its own.
    /// </summary>
    public static TheoryData<int> AllLanguages => new(Enumerable.Range(0, 7));

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void EveryPositionOfTheMenuGetsItsTextFromTheDropdownAndTheChoiceIsFlushed(int language)
    {
        using var m = new MenuFixture();
        // Without this the icon labels at 18 to 21 and the remove button would not be there to
        // check.
        BuildRowAndBindPanel(m);
        // Start from a language whose texts all differ, so every label really changes.
        var other = language == 5 ? 3 : 5;
        // Assigning Value runs the dropdown's handler, as a choice in the menu does. Thai, index
        // 5, is set through position 6; when Thai itself is under test the start is Russian, index
        // 3, at position 5.
        m.Panel.GetChild(5).GetComponent<Dropdown>()!.Value = DropdownPosition[other];
        // Shows that the first switch took effect, so the labels checked below cannot simply be
        // left over from the menu's start.
        Assert.Equal(other, m.Host.Engine.Settings.GetInt("Lang"));

        m.Panel.GetChild(5).GetComponent<Dropdown>()!.Value = DropdownPosition[language];
        var labels = LabelsByPath(m);
        // All 22 positions must be present before the loop indexes them.
        Assert.Equal(22, labels.Length);
        for (var p = 0; p < 22; p++) Assert.True(Texts[language][p] == labels[p]!.Text, $"position {p}: '{labels[p]!.Text}'");
        Assert.Equal(RemoveTexts[language], RemoveLabel(m).Text);
        Assert.Equal(language, m.Host.Engine.Settings.GetInt("Lang"));
        // Written through to the file at once, not only at pause or quit.
        Assert.Equal(language, OnDisk(m, "Lang"));
        // The log gets the dropdown position and not the language index: for Spanish, language 4,
        // it is 1.
        Assert.Contains(DropdownPosition[language].ToString(System.Globalization.CultureInfo.InvariantCulture), m.Host.LogLines);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(2, 6)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 5)]
    public void TheDropdownListsTheLanguagesInItsOwnOrder(int position, int language)
    {
        using var m = new MenuFixture();
        var support = m.Dm.GetComponent<LanguageSupport>()!;
        var dropdown = m.Panel.GetChild(5).GetComponent<Dropdown>()!;
        // Position 0 is left for 2 first, so that choosing it is a real change of value and does
        // not depend on where the dropdown started.
        if (position == 0) dropdown.Value = 2;
        // Choosing an entry runs the dropdown's handler with its position.
        dropdown.Value = position;
        Assert.Equal(language, m.Host.Engine.Settings.GetInt("Lang"));
        // One strip label is enough to show that the texts followed the setting: position 1 is the
        // strip's first button.
        Assert.Equal(Texts[language][1], LabelOn(m.Dm.CategoryStrip.GetChild(0).GetChild(0)).Text);

        // And back: setting the dropdown to a language picks its position, whose handler applies it again.
        support.setLanguageDropdown(language == 0 ? 6 : 0);
        // The switch away must land on another language, so English goes by way of French (6) and
        // the others by way of English (0).
        Assert.Equal(language == 0 ? 6 : 0, m.Host.Engine.Settings.GetInt("Lang"));
        support.setLanguageDropdown(language);
        // setLanguageDropdown takes a language index and moves the dropdown to its position:
        // language 4 puts it at 1.
        Assert.Equal(position, dropdown.Value);
        Assert.Equal(language, m.Host.Engine.Settings.GetInt("Lang"));
        // The strip starts at position 1, so its child 11 holds position 12, the last label of the
        // strip.
        Assert.Equal(Texts[language][12], LabelOn(m.Dm.CategoryStrip.GetChild(11).GetChild(0)).Text);
        // The two conversions undo each other: ToPosition(4) is 1 and ToLanguage(1) is 4.
        Assert.Equal(position, LanguageSupport.ToPosition(language));
        Assert.Equal(language, LanguageSupport.ToLanguage(position));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AnIndexTheMenuDoesNotSpeakChangesNothingAndStoresNothing(int index)
    {
        // Starts in Russian and not in English, so that a fall back to language 0 would show as a
        // change.
        using var m = new MenuFixture(s => s.SetInt("Lang", 3));
        BuildRowAndBindPanel(m);
        var russian = LabelsByPath(m).Select(l => l?.Text).ToArray();
        // Makes sure the menu really is in Russian before the snapshot is relied on; position 0 is
        // left out of this check.
        Assert.Equal(Texts[3][1..], russian[1..]);
        // Taken after the set-up, which may itself write settings, so that only the calls below
        // can make a difference.
        var file = FileText(m);
        var support = m.Dm.GetComponent<LanguageSupport>()!;

        // The three ways in are each given the bad index, and the checks after them cover all
        // three together.
        support.ChangeLanguage(index);
        support.setLanguageDropdown(index);
        support.languageWrapper(index);
        Assert.Equal(russian, LabelsByPath(m).Select(l => l?.Text));
        Assert.Equal(RemoveTexts[3], RemoveLabel(m).Text);
        Assert.Equal(3, m.Host.Engine.Settings.GetInt("Lang"));
        Assert.Equal(file, FileText(m));
        // The dropdown must stay at position 5, the place of Russian, and not move to the bad
        // index.
        Assert.Equal(DropdownPosition[3], m.Panel.GetChild(5).GetComponent<Dropdown>()!.Value);
        // Outside the seven, a value maps to itself both ways.
        Assert.Equal(index, LanguageSupport.ToPosition(index));
        // So 7 stays 7 and -1 stays -1: the conversions neither clamp nor throw, and refusing the
        // index is left to the methods called above.
        Assert.Equal(index, LanguageSupport.ToLanguage(index));
    }

    [Fact]
    public void TheLabelListHoldsEighteenPositionsThenTwentyTwoAndNeverMore()
    {
        using var m = new MenuFixture();
        var support = m.Dm.GetComponent<LanguageSupport>()!;
        // Compares entry by entry, so the component must list the same labels in the same order as
        // the paths, not just as many.
        Assert.Equal(LabelsByPath(m), support.GetLanguageInputs());
        Assert.Equal(18, support.GetLanguageInputs().Count);

        // A real press of the help tab, unlike LoadAbout in the helper: it adds the four icons and
        // also takes the welcome note away.
        m.Dm.Tabs.buttons[3].OnClick.Invoke();
        m.Host.Step();
        var labels = support.GetLanguageInputs();
        Assert.Equal(22, labels.Count);
        // The welcome note went with the first tab press; its position stays, empty.
        Assert.Null(labels[0]);
        Assert.Equal(LabelsByPath(m), labels);

        // A fifth child with children under the about text is not a position of the list.
        var about = m.Panel.GetChild(8);
        // Built like an icon, a child with a label below it, so a list that took in every child
        // would grow to 23 and the switch would overwrite "keep".
        var extra = about.CreateChild("extra");
        extra.CreateChild("caption").AddComponent<Label>().Text = "keep";
        Assert.Equal(22, support.GetLanguageInputs().Count);
        support.ChangeLanguage(6);
        Assert.Equal("keep", extra.GetChild(0).GetComponent<Label>()!.Text);
        // Only the first four children are icons with positions, 18 to 21; the extra one is left
        // out.
        Assert.Equal(Texts[6][18..], about.Children.Take(4).Select(i => LabelOn(i.GetChild(0)).Text));
        // LabelsByPath now returns 23 entries because of the extra child, but it sits at the end,
        // so the slice from 1 to 17 is not shifted. Position 0 is null here and must stay outside
        // the slice.
        Assert.Equal(Texts[6][1..18], LabelsByPath(m)[1..18].Select(l => l!.Text));
    }

    [Fact]
    public void AStoredLanguageAtMenuStartAlsoSetsTheDropdownWhichAppliesItAgain()
    {
        // The setting has to be in place before the menu starts, since the start is what reads it.
        using var m = new MenuFixture(s => s.SetInt("Lang", 6));
        // French is language 6 but stands third in the dropdown, at position 2.
        Assert.Equal(2, m.Panel.GetChild(5).GetComponent<Dropdown>()!.Value);
        // The dropdown's handler writes the position it was set to.
        Assert.Contains("2", m.Host.LogLines);
        // The file must still hold the language index, 6, although the handler ran with position
        // 2; storing the position would turn French into Japanese at the next start.
        Assert.Equal(6, OnDisk(m, "Lang"));
        // No tab has been pressed, so the welcome note is still there and shows position 0 in
        // French.
        Assert.Equal(Texts[6][0], LabelOn(m.Panel.GetChild(1).GetChild(2)).Text);
    }


}
