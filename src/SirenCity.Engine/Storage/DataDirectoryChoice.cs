namespace SirenCity.Engine.Storage;

/// <summary>The resolved data folder (null: none could be found, so data stays in memory) and why.</summary>
/// <param name="Source">Where the folder came from: "option", "environment" or "platform".</param>
/// <param name="Warning">Set when there is no folder: a message for the player.</param>
public readonly record struct DataDirectoryChoice(string? Path, string Source, string? Warning);
