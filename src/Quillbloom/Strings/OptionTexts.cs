namespace Quillbloom.Strings;

/// <summary>
/// The option panel's texts for the item kinds: the side chooser's button labels, the two tabs
/// of the parts with shape controls and the sliders' captions, in the seven UI languages.
/// </summary>
public static class OptionTexts
{
    /// <summary>A pattern background: the button that colours the pattern.</summary>
    public static readonly UiText Pattern = new("pattern", "模式", "模様", "шаблон", "patrón", "แบบแผน", "modèle");

    /// <summary>A pattern background: the button that colours the scene behind it.</summary>
    public static readonly UiText Background = new("bg", "背景", "背景", "сцена", "ambiente", "พื้นหลัง", "scène");

    /// <summary>A left and right pair: the left image.</summary>
    public static readonly UiText Left = new("left", "左", "左", "слева", "izquierda", "ไปทางซ้าย", "gauche");

    /// <summary>A left and right pair: the right image.</summary>
    public static readonly UiText Right = new("right", "右", "右", "направо", "derecho", "ทางขวา", "droite");

    /// <summary>The colour tab of a part with shape controls.</summary>
    public static readonly UiText ColourTab = new("color", "颜色", "色", "цвет", "color", "สี", "Couleur");

    /// <summary>The transform tab of a part with shape controls.</summary>
    public static readonly UiText TransformTab = new("transform", "转变", "変更", "менять", "transformar", "แปลง", "transformer");

    /// <summary>The gradient's corners: top left, top right, bottom left, bottom right.</summary>
    public static readonly UiText TopLeft = new("top left", "左上", "左上", "верхний левый", "izquierda superior", "บนซ้าย", "haut gauche");
    public static readonly UiText TopRight = new("top right", "右上", "右上", "правом верхнем", "derecha superior", "ด้านบนขวา", "haut droite");
    public static readonly UiText BottomLeft = new("bottom left", "左下", "左下", "Нижняя левая", "izquierda inferior", "ล่างซ้าย", "bas gauche");
    public static readonly UiText BottomRight = new("bottom right", "右下", "右下", "внизу справа", "derecha inferior", "ล่างขวา", "bas droite");

    /// <summary>The dither's two colours.</summary>
    public static readonly UiText DitherLight = new("light", "光", "光", "легкий", "ligero", "สีอ่อน", "lumière");
    public static readonly UiText DitherDark = new("dark", "黑暗", "闇", "темно", "oscuro", "สีเข้ม", "foncé");

    /// <summary>The colour ramp's two ends.</summary>
    public static readonly UiText RampBottom = new("bottom", "降低", "低い", "ниже", "inferior", "โคน", "inférieur");
    public static readonly UiText RampTop = new("top", "上", "アッパー", "Вверх", "superior", "ด้านบน", "supérieur");

    /// <summary>The captions of the sliders: what each one changes.</summary>
    public static readonly UiText Width = new("width", "宽度", "幅", "ширина", "ancho", "ความกว้าง", "largeur");
    public static readonly UiText Height = new("height", "高度", "高さ", "высота", "alto", "ความสูง", "hauteur");
    public static readonly UiText Size = new("size", "大小", "サイズ", "размер", "tamaño", "ขนาด", "taille");
    public static readonly UiText Position = new("position", "位置", "位置", "позиция", "posición", "ตำแหน่ง", "position");
    public static readonly UiText Spacing = new("spacing", "间距", "間隔", "расстояние", "separación", "ระยะห่าง", "écart");
    public static readonly UiText Tilt = new("tilt", "倾斜", "傾き", "наклон", "inclinación", "เอียง", "inclinaison");
    public static readonly UiText Drift = new("drift", "漂移", "ずれ", "сдвиг", "deriva", "เลื่อน", "dérive");
    public static readonly UiText Jump = new("jump", "跳动", "ジャンプ", "скачок", "salto", "กระโดด", "saut");
    public static readonly UiText Radius = new("radius", "半径", "半径", "радиус", "radio", "รัศมี", "rayon");
    public static readonly UiText Glow = new("glow", "强度", "強さ", "яркость", "intensidad", "ความเข้ม", "intensité");

    /// <summary>Every text of this table.</summary>
    public static IEnumerable<UiText> All =>
    [
        Pattern, Background, Left, Right, ColourTab, TransformTab,
        TopLeft, TopRight, BottomLeft, BottomRight, DitherLight, DitherDark, RampBottom, RampTop,
        Width, Height, Size, Position, Spacing, Tilt, Drift, Jump, Radius, Glow,
    ];
}
