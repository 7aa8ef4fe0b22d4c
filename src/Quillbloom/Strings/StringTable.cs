namespace Quillbloom.Strings;

/// <summary>
/// Every text the menu shows, in the seven UI languages: the one place UI text lives. The menu's
/// label list takes <see cref="Menu"/> by position (0 the welcome note, 1 to 12 the category
/// pages, 13 to 16 the settings row, 17 the about text, 18 to 21 the about row's captions); the
/// font subsetter (tools/fonts) keeps every character written here.
/// </summary>
public static class StringTable
{
    /// <summary>Position 0, the welcome note over the menu.</summary>
    public static readonly UiText Welcome = new(
        "<size=140%><b>hi there!</b></size>\nclick the top or left things to get started",
        "<size=140%><b>嗨，你好!</b></size>\n点击上方或者左边的选项就可以开始了",
        "<size=140%><b>こんにちは！</b></size>\n上または左のものをクリックして開始する",
        "<size=140%><b>Всем привет!</b></size>\nнажмите на верхнюю или левую часть, чтобы начать",
        "<size=140%><b>¡Hola!</b></size>\nhaz clic en la parte superior o izquierda para comenzar",
        "<size=140%><b>สวัสดี!</b></size>\nคลิกที่ด้านบนหรือด้านซ้า\nยเพื่อเริ่มต้นใช้งาน",
        "<size=140%><b>salut là-bas!</b></size>\ncliquez sur les choses en haut ou à gauche pour commencer");

    /// <summary>Positions 1 to 12, the category buttons in page order: eye, eyelash, eyebrow, lips, nose, body, bangs, hair, clothes, bg, misc, effects.</summary>
    public static readonly IReadOnlyList<UiText> Categories =
    [
        new("eye", "眼睛", "眼", "глаз", "ojo", "ตา", "œil"),
        new("eyelash", "眼睛", "まつげ", "ресница", "pestaña", "ขนตา", "cil"),
        new("eyebrow", "眉毛", "眉", "Бровь", "ceja", "คิ้ว", "sourcil"),
        new("lips", "嘴唇", "唇", "губы", "labios", "โอษฐ์", "lèvres"),
        new("nose", "鼻子", "鼻", "Нос", "nariz", "จมูก", "nez"),
        new("body", "身体", "体", "тело", "cuerpo", "ร่างกาย", "corps"),
        new("bangs", "刘海", "前髪", "челка", "flequillo", "หน้าม้า", "frange"),
        new("hair", "头发", "ヘア", "Волосы", "cabello", "ผม", "cheveux"),
        new("clothes", "衣服", "衣類", "одежда", "ropa", "เสื้อผ้า", "habits"),
        new("bg", "背景", "背景", "сцена", "ambiente", "พื้นหลัง", "scène"),
        new("misc", "其他", "雑多", "Разное", "misc", "อื่น ๆ", "misc"),
        new("effects", "效果", "視覚効果", "эффекты", "efectos", "เอฟเฟก", "effets"),
    ];

    /// <summary>Position 13, the help and about button.</summary>
    public static readonly UiText HelpAbout = new("help/about", "帮助/关于", "助けて", "Помощь/о", "ayuda/sobre", "ช่วยเหลือ/เกี่ยวกับ", "aide/sur");

    /// <summary>Position 14, the options button.</summary>
    public static readonly UiText Options = new("options", "设置", "設定", "настройки", "opciones", "การตั้งค่า", "options");

    /// <summary>Position 15, the motion setting's caption.</summary>
    public static readonly UiText Motion = new("motion", "可动", "移動", "движение", "movimiento", "การเคลื่อนไหว", "mouvement");

    /// <summary>Position 16, the theme button.</summary>
    public static readonly UiText ChangeTheme = new("change theme", "主调", "色のテーマを変更する", "Менять тему", "cambiar el tema", "เปลี่ยนธีม", "change le thème");

    /// <summary>Position 17, the about text.</summary>
    public static readonly UiText About = new(
        "<size=160%><b><color=#ffd4d1>hello~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>Tap</b></color> to look\n<color=#ff9e9e><b>Double tap</b></color> to open menu</size>\n<u><color=#ffd4d1>Use your creations however you like, but do not commercialize them.</u></color>\n<size=90%>This app is by <b>Tamsivelle</b> - find me on twitter (@morrowkit) + tumblr (lanternmoth)!",
        "<size=160%><b><color=#ffd4d1>哈罗~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>单击观看\n双击打开菜单</b></color></size>\n<u><color=#ffd4d1>你的作品可以用于你想用的任何地方，但不要将它们商业化。</u></color>\n<size=90%>开发者Tamsivelle。 大家可以到推特(@morrowkit)或者tumblr(lanternmoth)关注我。",
        "<size=160%><b><color=#ffd4d1>こんにちは~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>見るためにタップ\nダブルタップしてメニューを開く</b></color></size>\n<u><color=#ffd4d1>好きなようにあなたの作品を使用しますが、それらを商品化しないでください。</u></color>\n<size=90%>このアプリはTamsivelleさんです - twitter（@morrowkit）+ tumblr（lanternmoth）で私を見つけてください！",
        "<size=160%><b><color=#ffd4d1>Здравствуйте~! ^_^</b></size></color>\n<size=120%>\n\n\n<color=#ff9e9e><b>Нажмите, чтобы посмотреть\nДважды нажмите, чтобы открыть меню</b></color></size>\n<u><color=#ffd4d1>Используйте свои творения, как вам нравится, но не коммерциализируйте их.</u></color>\n<size=90%>Это приложение Tamsivelle - найдите меня на twitter (@morrowkit) + tumblr (lanternmoth)!",
        "<size=160%><b><color=#ffd4d1> hola~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>Pulse</b></color> para buscar\n<color=#ff9e9e><b>Toca dos veces</b></color> para abrir el menú</size>\n<u><color=#ffd4d1>Usa tus creaciones como quieras, pero no las comercialices.</u></color>\n<size=90%>Esta aplicación es de <b>Tamsivelle</b> - ¡encuéntreme en Twitter (@morrowkit) + tumblr (lanternmoth)!",
        "<size=160%><b><color=#ffd4d1>สวัสดี~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>แตะเพื่อดู\nแตะสองครั้งเพื่อเปิดเมนู</b></color></size>\n<u><color=#ffd4d1>ใช้งานสร้างสรรค์ของคุณ แต่คุณต้องการ แต่อย่าทำเป็นเชิงพาณิชย์</u></color>\n<size=90%>แอปพลิเคชันนี้เป็นโดย Tamsivelle - หาฉันใน twitter (@ morrowkit) + tumblr (lanternmoth)!",
        "<size=160%><b><color=#ffd4d1>bonjour~! ^_^</b></size></color>\n\n<size=120%>\n\n<color=#ff9e9e><b>Appuyez sur</b></color> pour rechercher\n<color=#ff9e9e><b>Appuyez deux fois sur</b></color> pour ouvrir le menu</size>\n<u><color=#ffd4d1>Utilisez vos créations comme vous le souhaitez, mais ne les commercialisez pas.</u></color>\n<size=90%>Cette application est par <b>Tamsivelle</b> - me trouver sur twitter (@morrowkit) + tumblr (lanternmoth)!");

    /// <summary>Positions 18 to 21, the captions of the about row.</summary>
    public static readonly IReadOnlyList<UiText> AboutRow =
    [
        new("customize", "自定义", "カスタマイズ", "изменение", "<nobr>personalizar</nobr>", "ปรับแต่ง", "personnaliser"),
        new("randomize", "随机定义", "ランダム", "рандомизации", "aleatorizar", "สุ่ม", "randomiser"),
        new("save/load portraits", "保存肖像", "ポートレート", "Сохранить Портрет", "Guardar carga", "บันทึกภาพบุคคล", "enregistrer des portraits"),
        new("help/about/options", "帮助/关于/设置", "助けて/設定", "Помощь/о/настройки", "ayuda/sobre/opciones", "ช่วยเหลือ/เกี่ยวกับ/การตั้งค่า", "aide/sur/options"),
    ];

    /// <summary>The option panel's remove button.</summary>
    public static readonly UiText Remove = new("remove", "删除", "削除", "Удалить", "borrar", "ลบ", "effacer");

    /// <summary>The caption of the option panel's opacity slider.</summary>
    public static readonly UiText Opacity = new("opacity", "不透明度", "不透明度", "непрозрачность", "opacidad", "ความทึบ", "opacité");

    /// <summary>
    /// The captions the about row is built with on the help tab's first press. They are the menu's
    /// positions 18 to 21 but for the Thai fourth caption, which is shorter here than the text a
    /// later change of language puts on the same label.
    /// </summary>
    public static readonly IReadOnlyList<UiText> AboutRowCaptions =
    [
        AboutRow[0],
        AboutRow[1],
        AboutRow[2],
        new("help/about/options", "帮助/关于/设置", "助けて/設定", "Помощь/о/настройки", "ayuda/sobre/opciones", "ช่วยเหลือ/การตั้งค่า", "aide/sur/options"),
    ];

    /// <summary>The first-run tutorial's speech bubble, one text a step.</summary>
    public static class Tutorial
    {
        /// <summary>The greeting.</summary>
        public static readonly UiText Hello = new("hello hello~", "你好~", "こんにちは~", "Всем привет~", "Hola~", "สวัสดี~", "bonjour~");

        /// <summary>Teaches the single tap.</summary>
        public static readonly UiText TapOnce = new(
            "tap once to look", "单击观看", "見るためにタップ", "Нажмите, чтобы посмотреть", "Pulse para buscar", "แตะเพื่อดู",
            "Appuyez sur pour rechercher");

        /// <summary>Teaches the double tap.</summary>
        public static readonly UiText TapTwice = new(
            "tap twice to change things up!", "双击打开菜单", "ダブルタップしてメニューを開", "Дважды нажмите, чтобы открыть меню",
            "Toca dos veces para abrir el menú!", "แตะสองครั้งเพื่อเปิดเมนู!", "Appuyez deux fois sur pour ouvrir le menu!");

        /// <summary>The goodbye, shown over the opened menu.</summary>
        public static readonly UiText ThatsIt = new(
            "that's it; have fun! :D", "就这些了，希望你喜欢！:D", "それでおしまい！ 楽しむ！:D", "это оно; повеселись! :D",
            "Eso es; ¡que te diviertas! :D", "แค่นั้นแหละ; มีความสุข! :D", "c'est tout; s'amuser! :D");

        /// <summary>The four texts in the order the tutorial shows them.</summary>
        public static readonly IReadOnlyList<UiText> Steps = [Hello, TapOnce, TapTwice, ThatsIt];
    }

    /// <summary>The menu's texts by label position, 0 to 21.</summary>
    public static readonly IReadOnlyList<UiText> Menu =
        [Welcome, .. Categories, HelpAbout, Options, Motion, ChangeTheme, About, .. AboutRow];

    /// <summary>Every text of the table, for the font subsetter's check and the tests.</summary>
    public static IEnumerable<UiText> All => Menu.Append(Remove).Append(Opacity).Append(AboutRowCaptions[3]).Concat(Tutorial.Steps);

    /// <summary>The 22 menu texts of language <paramref name="language"/> by label position (English for an index outside 1 to 6).</summary>
    public static string[] MenuTexts(int language)
    {
        var texts = new string[Menu.Count];
        for (var i = 0; i < texts.Length; i++) texts[i] = Menu[i][language];
        return texts;
    }
}
