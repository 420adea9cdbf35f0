using System.Text.Json;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;

namespace Borvi.Engine.Audio;

/// <summary>Audio events defined by a scene: a file of definitions (same format as the content's events file).</summary>
public sealed class AudioEventBank : Component
{
    public string path = "";

    protected override void OnCreated()
    {
        if (path.Length == 0) return;
        try
        {
            foreach (var d in AudioEvents.Parse(File.ReadAllText(ContentFiles.Resolve(path)), path)) AudioEvents.Define(d);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IOException)
        {
            GameEngine.Current.Log.Error(ex.Message);
        }
    }
}
