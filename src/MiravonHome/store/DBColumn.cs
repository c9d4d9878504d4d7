namespace MiravonHome.Store;

/// <summary>One column: name, declared type exactly as written in the creation statement, and default (SQL text) or null.</summary>
public sealed record DBColumn(string Name, string Type, string? Default);
