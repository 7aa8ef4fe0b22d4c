namespace Quillbloom.Tests.Text;

/// <summary>The menu texts of the seven UI languages, as the app shows them.</summary>
public static class UiStrings
{
    /// <summary>One language: its hint, welcome note, about text, remove button and short labels.</summary>
    public sealed record Language(string Name, string? Hint, string Welcome, string About, string Remove, string[] Labels);

    public static readonly Language[] All =
    [
        new(
            "English", null,
            "<size=140%><b>hi there!</b></size>\nclick the top or left things to get started",
            "<size=160%><b><color=#ffd4d1>hello~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>Tap</b></color> to look\n<color=#ff9e9e><b>Double tap</b></color> to open menu</size>\n<u><color=#ffd4d1>Use your creations however you like, but do not commercialize them.</u></color>\n<size=90%>This app is by <b>Tamsivelle</b> - find me on twitter (@morrowkit) + tumblr (lanternmoth)!",
            "remove",
            ["eye", "eyelash", "eyebrow", "lips", "nose", "body", "bangs", "hair", "clothes", "bg", "misc", "effects", "help/about", "options", "motion", "change theme", "customize", "randomize", "save/load portraits", "help/about/options"]),
        new(
            "Chinese", "zh",
            "<size=140%><b>嗨，你好!</b></size>\n点击上方或者左边的选项就可以开始了",
            "<size=160%><b><color=#ffd4d1>哈罗~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>单击观看\n双击打开菜单</b></color></size>\n<u><color=#ffd4d1>你的作品可以用于你想用的任何地方，但不要将它们商业化。</u></color>\n<size=90%>开发者Tamsivelle。 大家可以到推特(@morrowkit)或者tumblr(lanternmoth)关注我。",
            "删除",
            ["眼睛", "眼睛", "眉毛", "嘴唇", "鼻子", "身体", "刘海", "头发", "衣服", "背景", "其他", "效果", "帮助/关于", "设置", "可动", "主调", "自定义", "随机定义", "保存肖像", "帮助/关于/设置"]),
        new(
            "Japanese", "ja",
            "<size=140%><b>こんにちは！</b></size>\n上または左のものをクリックして開始する",
            "<size=160%><b><color=#ffd4d1>こんにちは~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>見るためにタップ\nダブルタップしてメニューを開く</b></color></size>\n<u><color=#ffd4d1>好きなようにあなたの作品を使用しますが、それらを商品化しないでください。</u></color>\n<size=90%>このアプリはTamsivelleさんです - twitter（@morrowkit）+ tumblr（lanternmoth）で私を見つけてください！",
            "削除",
            ["眼", "まつげ", "眉", "唇", "鼻", "体", "前髪", "ヘア", "衣類", "背景", "雑多", "視覚効果", "助けて", "設定", "移動", "色のテーマを変更する", "カスタマイズ", "ランダム", "ポートレート", "助けて/設定"]),
        new(
            "Russian", "ru",
            "<size=140%><b>Всем привет!</b></size>\nнажмите на верхнюю или левую часть, чтобы начать",
            "<size=160%><b><color=#ffd4d1>Здравствуйте~! ^_^</b></size></color>\n<size=120%>\n\n\n<color=#ff9e9e><b>Нажмите, чтобы посмотреть\nДважды нажмите, чтобы открыть меню</b></color></size>\n<u><color=#ffd4d1>Используйте свои творения, как вам нравится, но не коммерциализируйте их.</u></color>\n<size=90%>Это приложение Tamsivelle - найдите меня на twitter (@morrowkit) + tumblr (lanternmoth)!",
            "Удалить",
            ["глаз", "ресница", "Бровь", "губы", "Нос", "тело", "челка", "Волосы", "одежда", "сцена", "Разное", "эффекты", "Помощь/о", "настройки", "движение", "Менять тему", "изменение", "рандомизации", "Сохранить Портрет", "Помощь/о/настройки"]),
        new(
            "Spanish", "es",
            "<size=140%><b>¡Hola!</b></size>\nhaz clic en la parte superior o izquierda para comenzar",
            "<size=160%><b><color=#ffd4d1> hola~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>Pulse</b></color> para buscar\n<color=#ff9e9e><b>Toca dos veces</b></color> para abrir el menú</size>\n<u><color=#ffd4d1>Usa tus creaciones como quieras, pero no las comercialices.</u></color>\n<size=90%>Esta aplicación es de <b>Tamsivelle</b> - ¡encuéntreme en Twitter (@morrowkit) + tumblr (lanternmoth)!",
            "borrar",
            ["ojo", "pestaña", "ceja", "labios", "nariz", "cuerpo", "flequillo", "cabello", "ropa", "ambiente", "misc", "efectos", "ayuda/sobre", "opciones", "movimiento", "cambiar el tema", "<nobr>personalizar</nobr>", "aleatorizar", "Guardar carga", "ayuda/sobre/opciones"]),
        new(
            "Thai", "th",
            "<size=140%><b>สวัสดี!</b></size>\nคลิกที่ด้านบนหรือด้านซ้า\nยเพื่อเริ่มต้นใช้งาน",
            "<size=160%><b><color=#ffd4d1>สวัสดี~! ^_^</b></size></color>\n<size=120%>\n\n<color=#ff9e9e><b>แตะเพื่อดู\nแตะสองครั้งเพื่อเปิดเมนู</b></color></size>\n<u><color=#ffd4d1>ใช้งานสร้างสรรค์ของคุณ แต่คุณต้องการ แต่อย่าทำเป็นเชิงพาณิชย์</u></color>\n<size=90%>แอปพลิเคชันนี้เป็นโดย Tamsivelle - หาฉันใน twitter (@ morrowkit) + tumblr (lanternmoth)!",
            "ลบ",
            ["ตา", "ขนตา", "คิ้ว", "โอษฐ์", "จมูก", "ร่างกาย", "หน้าม้า", "ผม", "เสื้อผ้า", "พื้นหลัง", "อื่น ๆ", "เอฟเฟก", "ช่วยเหลือ/เกี่ยวกับ", "การตั้งค่า", "การเคลื่อนไหว", "เปลี่ยนธีม", "ปรับแต่ง", "สุ่ม", "บันทึกภาพบุคคล", "ช่วยเหลือ/เกี่ยวกับ/การตั้งค่า"]),
        new(
            "French", "fr",
            "<size=140%><b>salut là-bas!</b></size>\ncliquez sur les choses en haut ou à gauche pour commencer",
            "<size=160%><b><color=#ffd4d1>bonjour~! ^_^</b></size></color>\n\n<size=120%>\n\n<color=#ff9e9e><b>Appuyez sur</b></color> pour rechercher\n<color=#ff9e9e><b>Appuyez deux fois sur</b></color> pour ouvrir le menu</size>\n<u><color=#ffd4d1>Utilisez vos créations comme vous le souhaitez, mais ne les commercialisez pas.</u></color>\n<size=90%>Cette application est par <b>Tamsivelle</b> - me trouver sur twitter (@morrowkit) + tumblr (lanternmoth)!",
            "effacer",
            ["œil", "cil", "sourcil", "lèvres", "nez", "corps", "frange", "cheveux", "habits", "scène", "misc", "effets", "aide/sur", "options", "mouvement", "change le thème", "personnaliser", "randomiser", "enregistrer des portraits", "aide/sur/options"]),
    ];

    /// <summary>The languages by name, for theories.</summary>
    public static TheoryData<string> Names => new(All.Select(l => l.Name));

    public static Language Get(string name) => All.Single(l => l.Name == name);
}
