namespace Quillbloom.Strings;

/// <summary>The camera tab's texts in the seven UI languages: its page, its two modes and the note that says where a save went.</summary>
public static class ExportTexts
{
    /// <summary>The photo mode's label on the two-way switch.</summary>
    public static readonly UiText Photo = new("photo", "照片", "写真", "Фото", "foto", "ภาพถ่าย", "photo");

    /// <summary>The GIF mode's label, the same in every language.</summary>
    public static readonly UiText Gif = new("gif", "gif", "gif", "gif", "gif", "gif", "gif");

    /// <summary>The recording mode's label when recordings are animated PNGs, the same in every language.</summary>
    public static readonly UiText Apng = new("apng", "apng", "apng", "apng", "apng", "apng", "apng");

    /// <summary>The camera page's button that opens the viewfinder.</summary>
    public static readonly UiText OpenCamera = new("take a picture", "拍照", "写真を撮る", "Сделать снимок", "tomar una foto", "ถ่ายภาพ", "prendre une photo");

    /// <summary>The camera page's hint under its button.</summary>
    public static readonly UiText Hint = new(
        "drag out a crop, then save a photo or record a gif",
        "拖出一个框，然后保存照片或录制 gif",
        "枠を作って、写真を保存するか gif を録画する",
        "выделите область, затем сохраните фото или запишите gif",
        "arrastra un recorte y guarda una foto o graba un gif",
        "ลากกรอบ แล้วบันทึกภาพถ่ายหรืออัด gif",
        "tracez un cadre, puis enregistrez une photo ou un gif");

    /// <summary>The camera page's switch for photos at the full size of the picture rather than the window's.</summary>
    public static readonly UiText FullSize = new("full-size photos", "大尺寸照片", "大きいサイズの写真", "Фото в полном размере", "fotos a tamaño completo", "ภาพถ่ายขนาดเต็ม", "photos en grand format");

    /// <summary>The camera page's switch for photos without the background, transparent where it was.</summary>
    public static readonly UiText Transparent = new("transparent background", "透明背景", "背景を透明にする", "Прозрачный фон", "fondo transparente", "พื้นหลังโปร่งใส", "fond transparent");

    /// <summary>The camera page's label of the choice between GIF and animated PNG recordings.</summary>
    public static readonly UiText Format = new("record as", "录制格式", "録画の形式", "Формат записи", "grabar como", "รูปแบบการอัด", "enregistrer en");

    /// <summary>The button that shows the pictures folder.</summary>
    public static readonly UiText OpenFolder = new("open folder", "打开文件夹", "フォルダを開く", "Открыть папку", "abrir carpeta", "เปิดโฟลเดอร์", "ouvrir le dossier");

    /// <summary>The note after a save: "{0}" is the file's name, "{1}" its folder.</summary>
    public static readonly UiText Saved = new(
        "saved {0}\nin {1}",
        "已保存 {0}\n在 {1}",
        "{0} を保存しました\n{1}",
        "Сохранено: {0}\nв {1}",
        "guardado {0}\nen {1}",
        "บันทึก {0} แล้ว\nใน {1}",
        "{0} enregistré\ndans {1}");

    /// <summary>The note after a failed save: "{0}" says why.</summary>
    public static readonly UiText Failed = new(
        "could not save: {0}",
        "无法保存：{0}",
        "保存できませんでした：{0}",
        "Не удалось сохранить: {0}",
        "no se pudo guardar: {0}",
        "บันทึกไม่ได้: {0}",
        "échec de l'enregistrement : {0}");

    /// <summary>The note after a failed save: "{0}" says why in the user's words, "{1}" is the folder.</summary>
    public static readonly UiText FailedIn = new(
        "could not save in {1}: {0}",
        "无法保存到 {1}：{0}",
        "{1} に保存できませんでした：{0}",
        "Не удалось сохранить в {1}: {0}",
        "no se pudo guardar en {1}: {0}",
        "บันทึกลง {1} ไม่ได้: {0}",
        "échec de l'enregistrement dans {1} : {0}");

    public static readonly UiText DiskFull = new("the disk is full", "磁盘已满", "ディスクがいっぱいです", "диск заполнен", "el disco está lleno", "ดิสก์เต็ม", "le disque est plein");

    public static readonly UiText NotAllowed = new("the folder does not allow writing", "该文件夹不允许写入", "このフォルダには書き込めません",
        "в эту папку нельзя записывать", "la carpeta no permite escribir", "โฟลเดอร์นี้ไม่อนุญาตให้เขียน", "le dossier n'autorise pas l'écriture");

    public static readonly UiText NoFolder = new("the folder cannot be made", "无法创建该文件夹", "フォルダを作れません",
        "папку не удаётся создать", "no se puede crear la carpeta", "สร้างโฟลเดอร์ไม่ได้", "le dossier ne peut pas être créé");

    public static readonly UiText NotWritten = new("the file could not be written", "无法写入文件", "ファイルを書き込めませんでした",
        "файл не удалось записать", "no se pudo escribir el archivo", "เขียนไฟล์ไม่ได้", "le fichier n'a pas pu être écrit");

    /// <summary>Why a save failed, in the user's words: the system's own message names files of ours the user never sees.</summary>
    public static UiText Why(Exception? error, string folder) => error switch
    {
        // Whatever the system said, a folder that is not there after trying to make it is the reason.
        _ when !Directory.Exists(folder) => NoFolder,
        IOException io when io.HResult is 28 or 122 || (io.HResult & 0xFFFF) is 112 or 39 => DiskFull,
        UnauthorizedAccessException => NotAllowed,
        IOException io when io.HResult is 13 or 30 or 1 => NotAllowed,
        DirectoryNotFoundException => NoFolder,
        IOException io when io.HResult is 20 or 2 => NoFolder,
        _ => NotWritten,
    };

    /// <summary>The note when the crop holds no pixels.</summary>
    public static readonly UiText EmptyCrop = new(
        "the crop is empty: drag out a bigger one",
        "框是空的：请拖出大一点的框",
        "枠が空です：もっと大きく作ってください",
        "Область пуста: выделите побольше",
        "el recorte está vacío: arrastra uno más grande",
        "กรอบว่างเปล่า: ลากให้ใหญ่ขึ้น",
        "le cadre est vide : tracez-en un plus grand");

    /// <summary>The note when the recording ended before it held a frame.</summary>
    public static readonly UiText NoFrames = new(
        "the recording was too short to save",
        "录制太短，无法保存",
        "録画が短すぎて保存できません",
        "Запись слишком короткая",
        "la grabación es demasiado corta",
        "การอัดสั้นเกินไป",
        "l'enregistrement est trop court");

    /// <summary>The note when the folder could not be shown: "{0}" says why.</summary>
    public static readonly UiText NoOpener = new(
        "could not open the folder: {0}",
        "无法打开文件夹：{0}",
        "フォルダを開けませんでした：{0}",
        "Не удалось открыть папку: {0}",
        "no se pudo abrir la carpeta: {0}",
        "เปิดโฟลเดอร์ไม่ได้: {0}",
        "impossible d'ouvrir le dossier : {0}");

    /// <summary>Every text here, for the font subsetter's check.</summary>
    public static IEnumerable<UiText> All => [Photo, Gif, Apng, OpenCamera, Hint, FullSize, Transparent, Format, OpenFolder, Saved, Failed, FailedIn, DiskFull, NotAllowed, NoFolder, NotWritten, EmptyCrop, NoFrames, NoOpener];
}
