using System.Text;

namespace Borvi.Engine.Files;

/// <summary>
/// The identifier this installation reports as its device's: 32 random hex digits, made once and kept in the file
/// "device_id" of the data folder. It says nothing about the hardware.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device_id";

    /// <summary>
    /// The stored identifier, or a new one stored now. A file that holds no identifier is kept aside (its path
    /// reported through <paramref name="warn"/>) and replaced.
    /// </summary>
    public static string LoadOrCreate(string dataFolder, Action<string>? warn = null)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (IsWellFormed(stored)) return stored;
            var aside = AtomicFile.KeepAside(path, DateTime.UtcNow);
            warn?.Invoke($"The device identifier file held no identifier; it was kept aside as {aside} and a new one made.");
        }

        Directory.CreateDirectory(dataFolder);
        var fresh = Guid.NewGuid().ToString("N");
        var temporary = $"{path}.{Environment.ProcessId}.new";
        File.WriteAllBytes(temporary, Encoding.ASCII.GetBytes(fresh + "\n"));
        try
        {
            // No overwrite: when two first starts race, both end up with the one that landed first.
            File.Move(temporary, path, overwrite: false);
            return fresh;
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
            return LoadOrCreate(dataFolder, warn);
        }
    }

    public static bool IsWellFormed(string text) => text.Length == 32 && text.All(Uri.IsHexDigit);
}
