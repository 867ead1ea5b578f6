namespace Vellora.Host.Services;

/// <summary>The data folder is held by another running copy of the game.</summary>
public sealed class DataFolderInUseException(string folder)
    : IOException($"the data folder {folder} is in use by another copy of Vellora; close it first, or give this one its own --data-dir")
{
    public string Folder { get; } = folder;
}
