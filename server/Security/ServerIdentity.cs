/*
 * Supplies the token signing key and the HTTPS certificate, either fresh in memory (Ephemeral) or
 * kept in the data folder across starts (ForStandalone). For a standalone server the key comes
 * from the configuration, then from the kept file, and only then is it made anew. The development
 * certificate is reused until it nears its end. New secrets go through WritePrivateFile, and
 * AddContentServer hands the results to AccessTokens and Kestrel.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Borvi.Server.Hosting;

namespace Borvi.Server.Security;

/// <summary>The secrets a running server holds: the token signing key and, unless Kestrel is given one, its certificate.</summary>
public sealed class ServerIdentity
{
    const string KeyFileName = "signing-key";
    const string CertificateFileName = "dev-certificate.pfx";
    public const string CertificatePemFileName = "dev-certificate.pem";

    ServerIdentity(byte[] signingKey, X509Certificate2? certificate, string? certificatePemPath)
    {
        SigningKey = signingKey;
        Certificate = certificate;
        CertificatePemPath = certificatePemPath;
    }

    internal byte[] SigningKey { get; }

    /// <summary>The certificate served when the configuration names none.</summary>
    public X509Certificate2? Certificate { get; }

    /// <summary>Where the public part of a generated development certificate was written (for curl --cacert), if any.</summary>
    public string? CertificatePemPath { get; }

    /// <summary>SHA-256 of the certificate's DER form as upper-case hex without separators.</summary>
    public string? CertificateSha256 => Certificate?.GetCertHashString(HashAlgorithmName.SHA256);

    /// <summary>A fresh key and certificate that live only in memory, for one embedded run.</summary>
    public static ServerIdentity Ephemeral() =>
        new(RandomNumberGenerator.GetBytes(32), CreateSelfSigned(TimeSpan.FromDays(2)), null);

    /// <summary>The configured key, or one kept in the data folder; the certificate is made only when <paramref name="needCertificate"/>.</summary>
    public static ServerIdentity ForStandalone(SecurityOptions security, string dataDirectory, bool needCertificate)
    {
        var key = LoadOrCreateKey(security, dataDirectory);
        // Kestrel has its own default certificate in this case, so no development certificate is
        // made or loaded.
        if (!needCertificate)
            return new ServerIdentity(key, null, null);
        var (certificate, pemPath) = LoadOrCreateDevelopmentCertificate(dataDirectory);
        return new ServerIdentity(key, certificate, pemPath);
    }

    /// <summary>
    /// StandaloneServer.CreateToken calls this too, so tokens printed by the "token" command are
    /// signed with the key the server checks against, as long as both use the same settings and
    /// data folder.
    /// </summary>
    internal static byte[] LoadOrCreateKey(SecurityOptions security, string dataDirectory)
    {
        if (!string.IsNullOrEmpty(security.SigningKey))
        {
            var configured = System.Text.Encoding.UTF8.GetBytes(security.SigningKey);
            // The length is counted in UTF-8 bytes, the unit in which AccessTokens sets its own
            // minimum of 32.
            if (configured.Length < 32)
                throw new InvalidOperationException("ContentServer:Security:SigningKey must be at least 32 characters long.");
            return configured;
        }

        Storage.DataFolder.Ensure(dataDirectory, isDefault: false);
        var path = Path.Combine(dataDirectory, KeyFileName);
        if (File.Exists(path))
        {
            byte[] stored;
            try
            {
                stored = Convert.FromBase64String(File.ReadAllText(path).Trim());
            }
            catch (FormatException)
            {
                throw new InvalidOperationException($"The kept signing key {path} is damaged; remove it to make a new one (tokens made with the old key stop working).");
            }
            // A file that decodes to fewer than 32 bytes, such as an empty one, is replaced below
            // by a new key, whereas text that is not Base64 stops the start.
            if (stored.Length >= 32)
                return stored;
        }

        var key = RandomNumberGenerator.GetBytes(32);
        // Stored as Base64 text, 44 characters for 32 bytes, which the reading branch above trims
        // and decodes.
        WritePrivateFile(path, System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
        return key;
    }

    static (X509Certificate2, string) LoadOrCreateDevelopmentCertificate(string dataDirectory)
    {
        Storage.DataFolder.Ensure(dataDirectory, isDefault: false);
        var pfxPath = Path.Combine(dataDirectory, CertificateFileName);
        var pemPath = Path.Combine(dataDirectory, CertificatePemFileName);
        if (File.Exists(pfxPath))
        {
            var existing = X509CertificateLoader.LoadPkcs12FromFile(pfxPath, null);
            // NotAfter is in local time, hence DateTime.Now. A certificate made for 365 days is
            // reused for about 358; the first start after that makes a new one, and clients that
            // trusted the old PEM file need the new one.
            if (existing.NotAfter > DateTime.Now.AddDays(7))
            {
                // The PEM file holds only the public certificate, so it can be written again from
                // the PFX when it has been deleted.
                if (!File.Exists(pemPath))
                    File.WriteAllText(pemPath, existing.ExportCertificatePem());
                return (existing, pemPath);
            }
        }

        var created = CreateSelfSigned(TimeSpan.FromDays(365));
        WritePrivateFile(pfxPath, created.Export(X509ContentType.Pkcs12));
        File.WriteAllText(pemPath, created.ExportCertificatePem());
        return (created, pemPath);
    }

    /// <summary>
    /// The names cover loopback only, so a client that connects by another host name or address
    /// fails the name check. The caller owns the returned certificate.
    /// </summary>
    internal static X509Certificate2 CreateSelfSigned(TimeSpan lifetime)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Borvi content server (development)", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        // Starting five minutes in the past lets clients whose clocks run slightly behind accept a
        // certificate made just now.
        using var ephemeral = request.CreateSelfSigned(now.AddMinutes(-5), now + lifetime);
        // Reloading from PKCS#12 gives a certificate whose private key TLS can use on every platform.
        return X509CertificateLoader.LoadPkcs12(ephemeral.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// Writes a neighbouring temporary file and then renames it, so a write that fails halfway
    /// leaves the existing key or certificate whole.
    /// </summary>
    static void WritePrivateFile(string path, byte[] contents)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting UnixCreateMode throws on Windows. Elsewhere the file is created readable and
        // writable by its owner only, with no moment of wider access.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The braceless using closes the stream before the move, which Windows would refuse while
        // the file is open.
        using (var stream = new FileStream(temp, options))
            stream.Write(contents);
        File.Move(temp, path, overwrite: true);
    }
}
