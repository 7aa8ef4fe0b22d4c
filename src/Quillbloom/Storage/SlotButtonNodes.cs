using Quillbloom.Platform.Ui;

namespace Quillbloom.Storage;

/// <summary>
/// A slot button's parts as its builder names them: child 0 the label with the portrait's name,
/// child 1 its picture. Every slot button is a copy of the template and carries its own.
/// </summary>
public sealed class SlotButtonNodes
{
    public required Label Name { get; init; }
    public required Image Picture { get; init; }
}
