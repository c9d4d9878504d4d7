using System.Globalization;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Data.Sqlite;
using MimeKit;
using Platform.Scenes;

namespace MiravonHome.Store;

/// <summary>
/// The relay the diagnostics mail goes through. Host, account, sender and recipients come from the installation's
/// environment; the password only from the environment, never from a file of the application.
/// <see cref="TrustedRoot"/> adds one certificate authority to the platform's validation (for a relay with a private
/// authority); validation itself is never turned off.
/// </summary>
public sealed class DiagnosticsMailSettings
{
    public const string HostVariable = "MIRAVON_DIAGNOSTICS_SMTP_HOST";
    public const string UserVariable = "MIRAVON_DIAGNOSTICS_SMTP_USER";
    public const string PasswordVariable = "MIRAVON_DIAGNOSTICS_SMTP_PASSWORD";
    public const string SenderVariable = "MIRAVON_DIAGNOSTICS_MAIL_FROM";
    public const string RecipientsVariable = "MIRAVON_DIAGNOSTICS_MAIL_TO";
    public const int RelayPort = 587;

    public string Host { get; init; } = "";
    public int Port { get; init; } = RelayPort;
    public string User { get; init; } = "";
    public string Password { get; init; } = "";
    public string Sender { get; init; } = "";
    public IReadOnlyList<string> Recipients { get; init; } = Array.Empty<string>();
    public X509Certificate2? TrustedRoot { get; init; }
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    public bool Complete => Host.Length > 0 && Sender.Length > 0 && Recipients.Count > 0;

    public static DiagnosticsMailSettings FromEnvironment() => new()
    {
        Host = Environment.GetEnvironmentVariable(HostVariable) ?? "",
        User = Environment.GetEnvironmentVariable(UserVariable) ?? "",
        Password = Environment.GetEnvironmentVariable(PasswordVariable) ?? "",
        Sender = Environment.GetEnvironmentVariable(SenderVariable) ?? "",
        Recipients = (Environment.GetEnvironmentVariable(RecipientsVariable) ?? "")
            .Split(new[] { ',', ';' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    };

    private static readonly Ambient<Func<DiagnosticsMailSettings>> current = new(static () => FromEnvironment);
    /// <summary>Where the settings are read from at each send.</summary>
    public static ref Func<DiagnosticsMailSettings> Current => ref current.Value;

    public override string ToString() => "relay " + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + " as " + User;
}

/// <summary>Builds and sends the diagnostics mail: a copy of the local database with its secrets emptied, and the log files.</summary>
public static partial class DiagnosticsMail
{
    public const string SubjectPrefix = "Log e DB ref: ";
    public const string BodyPrefix = "Log e DB del tablet con codice di riferimento: ";

    /// <summary>"ZV" + the configured reference code + " (" + the device serial + ")".</summary>
    public static string RefCode(Frame.ConfigData? config) =>
        string.Format(CultureInfo.InvariantCulture, "ZV{0} ({1})", config?.ref_code ?? "", Application.buildSerial ?? "");

    [GeneratedRegex("token|pwd|passw|secret|key|client", RegexOptions.IgnoreCase)]
    private static partial Regex SecretColumn();

    /// <summary>
    /// Copies the store to <paramref name="target"/> and empties every column whose name says it holds a token, a
    /// password, a key or a client secret, masks the secrets inside stored bodies, and compacts the file so that the
    /// old values don't linger in its free pages.
    /// </summary>
    public static void ScrubbedCopy(string source, string target)
    {
        File.Copy(source, target, true);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Pooling = false }.ToString());
        c.Open();
        Exec(c, "PRAGMA secure_delete = ON");
        var tables = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        foreach (var table in tables)
        {
            var columns = new List<string>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT name FROM pragma_table_info($t)";
                cmd.Parameters.AddWithValue("$t", table);
                using var r = cmd.ExecuteReader();
                while (r.Read()) columns.Add(r.GetString(0));
            }
            foreach (var column in columns.Where(n => SecretColumn().IsMatch(n)))
                Exec(c, "UPDATE " + Quote(table) + " SET " + Quote(column) + " = ''");
            if (columns.Contains("json")) MaskBodies(c, table);
        }
        Exec(c, "VACUUM");
    }

    private static void MaskBodies(SqliteConnection c, string table)
    {
        var rows = new List<(long id, string json)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT rowid, json FROM " + Quote(table);
            using var r = cmd.ExecuteReader();
            while (r.Read()) if (!r.IsDBNull(1)) rows.Add((r.GetInt64(0), r.GetString(1)));
        }
        foreach (var (id, json) in rows)
        {
            var masked = LogMask.Body(json);
            if (masked == json) continue;
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE " + Quote(table) + " SET json = $j WHERE rowid = $id";
            cmd.Parameters.AddWithValue("$j", masked);
            cmd.Parameters.AddWithValue("$id", id);
            cmd.ExecuteNonQuery();
        }
    }

    private static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The message: subject and body naming the reference code, the database copy and log files 1 to 19.</summary>
    public static MimeMessage Build(DiagnosticsMailSettings s, string refCode, string databaseCopy)
    {
        var m = new MimeMessage();
        m.From.Add(MailboxAddress.Parse(s.Sender));
        foreach (var to in s.Recipients) m.To.Add(MailboxAddress.Parse(to));
        m.Subject = SubjectPrefix + refCode;
        var body = new BodyBuilder { TextBody = BodyPrefix + refCode };
        body.Attachments.Add(Path.GetFileName(databaseCopy), File.ReadAllBytes(databaseCopy), new ContentType("application", "vnd.sqlite3"));
        for (int n = 1; n <= 19; n++)
        {
            var log = Application.persistentDataPath + "/logs/qx-log" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
            if (File.Exists(log)) body.Attachments.Add(Path.GetFileName(log), File.ReadAllBytes(log), new ContentType("text", "plain"));
        }
        m.Body = body.ToMessageBody();
        return m;
    }

    /// <summary>Sends over SMTP with STARTTLS required and the server's certificate validated.</summary>
    public static async Task SendAsync(DiagnosticsMailSettings s, MimeMessage message, CancellationToken cancel)
    {
        using var client = new SmtpClient();
        client.SslProtocols = System.Security.Authentication.SslProtocols.None;
        client.CheckCertificateRevocation = s.TrustedRoot == null;
        client.ServerCertificateValidationCallback = (_, cert, _, errors) => Validate(s, cert, errors);
        await client.ConnectAsync(s.Host, s.Port, SecureSocketOptions.StartTls, cancel).ConfigureAwait(false);
        if (s.User.Length > 0) await client.AuthenticateAsync(s.User, s.Password, cancel).ConfigureAwait(false);
        await client.SendAsync(message, cancel).ConfigureAwait(false);
        await client.DisconnectAsync(true, cancel).ConfigureAwait(false);
    }

    // The platform's validation; a configured private authority may stand in for the platform's roots, and then only
    // for a certificate that names the relay and chains to that authority.
    private static bool Validate(DiagnosticsMailSettings s, X509Certificate? cert, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (s.TrustedRoot == null || cert == null || errors != SslPolicyErrors.RemoteCertificateChainErrors) return false;
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(s.TrustedRoot);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        using var leaf = new X509Certificate2(cert);
        return chain.Build(leaf);
    }
}
