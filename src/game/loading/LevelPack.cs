namespace BorviGame.Catalog;

/// <summary>A level pack (chapter): its sections in the served order.</summary>
public sealed class LevelPack
{
    public LevelPack(IEnumerable<DTOs.Section> sections) => Sections = sections.Select(s => new Section(s)).ToArray();

    public Section[] Sections { get; }
}
