namespace Quillbloom.Platform.Raylib.Text;

/// <summary>The face chosen for a character, and the styles that must be faked on it.</summary>
internal readonly record struct FaceChoice(FontFace Face, bool FakeBold, bool FakeItalic);
