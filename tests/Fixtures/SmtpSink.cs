/*
 * Plays the server side of an SMTP conversation on a loopback port, so that a test can send mail
 * over a real socket and read back what arrived. The constructor makes a short-lived authority and
 * a server certificate signed by it, then starts the accept loop, which gives each connection a
 * Session task of its own. A session keeps its envelope, credentials and TLS state in locals;
 * accepted messages go into one shared list, guarded by its own lock. Dispose cancels the token
 * that the loop and the sessions' reads and writes wait on.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Security.Authentication;
using System.Text;

namespace Fixtures;

/// <summary>A mail as the sink received it: the envelope, the account that signed in and the raw message.</summary>
public sealed record SunkMail(string From, IReadOnlyList<string> To, string? User, string? Password, bool OverTls, byte[] Data);

/// <summary>
/// An SMTP relay on 127.0.0.1 for tests: offers STARTTLS with a certificate made for this sink (for the IP address
/// 127.0.0.1, signed by its own authority <see cref="Authority"/>), accepts AUTH PLAIN and LOGIN only over TLS, and keeps
/// every message it is given. <see cref="Refuse"/> makes it answer the message with a permanent failure.
/// </summary>
public sealed class SmtpSink : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port; the number is known only after Start, which the
    /// constructor calls.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 serverCert;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Also the lock object: sessions add from pool threads while the test reads.
    /// </summary>
    private readonly List<SunkMail> mails = new();

    /// <summary>
    /// Holds the certificate only, without its private key; a client that should accept the sink
    /// has to trust it as a root.
    /// </summary>
    public X509Certificate2 Authority { get; }
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public bool Refuse { get; set; }
    /// <summary>
    /// A snapshot: a list fetched earlier doesn't grow, so a waiting test must read the property
    /// again.
    /// </summary>
    public IReadOnlyList<SunkMail> Mails { get { lock (mails) return mails.ToArray(); } }

    public SmtpSink()
    {
        using var caKey = RSA.Create(2048);
        var caReq = new CertificateRequest("CN=Sink Test Authority", caKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the certificate as an authority with no path length limit; signing the server
        // certificate with it below fails without this and the key-signing usage.
        caReq.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caReq.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // This period must enclose the server certificate's (an hour back to a day ahead), or
        // creating that one throws.
        using var ca = caReq.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        Authority = X509CertificateLoader.LoadCertificate(ca.Export(X509ContentType.Cert));

        using var key = RSA.Create(2048);
        var req = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // Clients connect by address, so the name check needs an IP entry here, not a DNS name.
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        req.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        var serial = RandomNumberGenerator.GetBytes(8);
        using var leaf = req.Create(ca, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(1), serial);
        using var withKey = leaf.CopyWithPrivateKey(key);
        // The signed certificate comes back without a key. The key is attached, then exported and
        // reloaded, so that serverCert owns its key and outlives the objects disposed when the
        // constructor ends.
        serverCert = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);

        listener.Start();
        _ = Task.Run(Accept);
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            // Not awaited, so a slow or idle client doesn't hold up the next one.
            _ = Task.Run(() => Session(client));
        }
    }

    private async Task Session(TcpClient client)
    {
        using var _ = client;
        Stream stream = client.GetStream();
        var reader = new LineReader(stream);
        bool tls = false;
        string? user = null, password = null, from = null;
        var to = new List<string>();
        // Writes to whatever the stream variable holds at the time, so replies go through TLS once
        // STARTTLS has replaced it.
        async Task Say(string line) => await stream.WriteAsync(Encoding.ASCII.GetBytes(line + "\r\n"), stop.Token);
        try
        {
            await Say("220 sink ESMTP");
            while (true)
            {
                var line = await reader.ReadLine(stop.Token);
                if (line == null) return;
                var verb = line.Split(' ')[0].ToUpperInvariant();
                switch (verb)
                {
                    case "EHLO":
                        // A hyphen after the code announces another line, a space marks the last.
                        // STARTTLS is offered only before TLS, AUTH only after it.
                        await Say(tls ? "250-sink\r\n250-AUTH PLAIN LOGIN\r\n250 8BITMIME" : "250-sink\r\n250-STARTTLS\r\n250 8BITMIME");
                        break;
                    case "STARTTLS":
                        // Must go out in plain text before the handshake, since the client starts
                        // TLS only after reading it.
                        await Say("220 ready");
                        var ssl = new SslStream(stream, false);
                        await ssl.AuthenticateAsServerAsync(serverCert, false, false);
                        stream = ssl;
                        // The old reader is bound to the bare socket and would return encrypted
                        // bytes.
                        reader = new LineReader(stream);
                        tls = true;
                        break;
                    case "AUTH" when !tls:
                        await Say("530 5.7.0 Must issue a STARTTLS command first");
                        break;
                    case "AUTH":
                        var parts = line.Split(' ');
                        if (parts[1].Equals("PLAIN", StringComparison.OrdinalIgnoreCase))
                        {
                            string initial = parts.Length > 2 ? parts[2] : await Ask("334 ");
                            // The decoded text is an optional identity, the user and the password,
                            // separated by NUL: "\0pat\0pw" splits into "", "pat", "pw", hence
                            // fields 1 and 2.
                            var fields = Encoding.UTF8.GetString(Convert.FromBase64String(initial)).Split('\0');
                            (user, password) = (fields[1], fields[2]);
                        }
                        else
                        {
                            // The user name may follow the command on the same line or answer a
                            // prompt; the password is prompted for. Neither is checked, only
                            // recorded with the mail.
                            user = Encoding.UTF8.GetString(Convert.FromBase64String(parts.Length > 2 ? parts[2] : await Ask("334 VXNlcm5hbWU6")));
                            password = Encoding.UTF8.GetString(Convert.FromBase64String(await Ask("334 UGFzc3dvcmQ6")));
                        }
                        await Say("235 2.7.0 Authentication successful");
                        break;
                    case "MAIL":
                        from = Between(line);
                        // A new envelope drops the last one's recipients; the credentials stay for
                        // the whole connection.
                        to.Clear();
                        await Say("250 OK");
                        break;
                    case "RCPT":
                        to.Add(Between(line));
                        await Say("250 OK");
                        break;
                    case "DATA":
                        await Say("354 End data with <CR><LF>.<CR><LF>");
                        var data = new MemoryStream();
                        while (true)
                        {
                            var l = await reader.ReadLine(stop.Token) ?? "";
                            if (l == ".") break;
                            // Undoes dot-stuffing: a line ".x" travels as "..x". The end test
                            // comes first, so a stuffed lone dot ("..") is kept as text.
                            if (l.StartsWith("..", StringComparison.Ordinal)) l = l[1..];
                            var b = Encoding.UTF8.GetBytes(l + "\r\n");
                            data.Write(b);
                        }
                        // Read only after the whole message has arrived. The mail is not kept, but
                        // the connection stays open for further commands.
                        if (Refuse) { await Say("554 5.7.1 Message refused"); break; }
                        // Stored before the reply, so a client told "queued" finds its mail in
                        // Mails. The recipients are copied because the next MAIL clears the list.
                        lock (mails) mails.Add(new SunkMail(from ?? "", to.ToArray(), user, password, tls, data.ToArray()));
                        await Say("250 OK queued");
                        break;
                    case "QUIT":
                        await Say("221 bye");
                        return;
                    default:
                        await Say("250 OK");
                        break;
                }
            }
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (IOException) { }
        catch (AuthenticationException) { }

        async Task<string> Ask(string prompt)
        {
            await Say(prompt);
            return await reader.ReadLine(stop.Token) ?? "";
        }
    }

    /// <summary>
    /// "MAIL FROM:&lt;a@b&gt; SIZE=10" gives "a@b"; the null sender "&lt;&gt;" and a line without
    /// brackets both give an empty string.
    /// </summary>
    private static string Between(string line)
    {
        int a = line.IndexOf('<'), b = line.IndexOf('>');
        return a >= 0 && b > a ? line[(a + 1)..b] : "";
    }

    private sealed class LineReader(Stream stream)
    {
        /// <summary>
        /// Reading one byte at a time never takes bytes beyond the line, so the TLS handshake after
        /// STARTTLS stays in the socket for SslStream.
        /// </summary>
        private readonly byte[] one = new byte[1];

        public async Task<string?> ReadLine(CancellationToken cancel)
        {
            var bytes = new List<byte>();
            while (true)
            {
                int n = await stream.ReadAsync(one, cancel);
                // At the end of the stream an unfinished last line is still returned; null comes
                // only when nothing was read.
                if (n == 0) return bytes.Count == 0 ? null : Encoding.UTF8.GetString(bytes.ToArray());
                if (one[0] == '\n')
                {
                    if (bytes.Count > 0 && bytes[^1] == '\r') bytes.RemoveAt(bytes.Count - 1);
                    return Encoding.UTF8.GetString(bytes.ToArray());
                }
                bytes.Add(one[0]);
            }
        }
    }

    public void Dispose()
    {
        // Cancelled first, so that sessions see the stop flag when their socket calls fail and end
        // quietly. They are not waited for.
        stop.Cancel();
        listener.Stop();
        serverCert.Dispose();
        Authority.Dispose();
    }
}
