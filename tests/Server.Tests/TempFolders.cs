using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Borvi.Server.Hosting;
using Borvi.Server.Security;
using Borvi.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Borvi.Server.Tests;

/// <summary>A copy of the sample content and a data folder of its own, both deleted at the end.</summary>
public sealed class TempFolders : IDisposable
{
    public TempFolders()
    {
        Root = Directory.CreateTempSubdirectory("borvi-server-tests-").FullName;
        Content = Path.Combine(Root, "content");
        Data = Path.Combine(Root, "data");
        CopyDirectory(ContentRootLocator.Resolve(null), Content);
    }

    public string Root { get; }

    public string Content { get; }

    public string Data { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var directory in Directory.EnumerateDirectories(from))
            CopyDirectory(directory, Path.Combine(to, Path.GetFileName(directory)));
    }
}
