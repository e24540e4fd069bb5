namespace TavrinDressUp.CatalogBuilder;

/// <summary>One line of a table source: its fields (null for an empty field) and where it stands.</summary>
public sealed record CsvRow(int Line, IReadOnlyList<string?> Fields);
