namespace BorviGame.Catalog;

/// <summary>One section of a level pack: its identifier, title and levels in order.</summary>
public sealed class Section
{
    public Section(DTOs.Section section)
    {
        Name = HeaderKey = section.Id;
        Title = section.LocalizedTitle;
        Levels = section.Content.Select(c => new Level(c)).ToArray();
    }

    public string? Name { get; }
    public string? HeaderKey { get; }
    public string? Title { get; }
    public Level[] Levels { get; }
}
