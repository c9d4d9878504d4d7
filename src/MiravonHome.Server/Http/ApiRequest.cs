using System.Text.Json;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Store;
using Microsoft.AspNetCore.Http;

namespace MiravonHome.Server.Http;

/// <summary>What a handler gets: the call, its parsed body, and for a signed-in call the account and the open
/// transaction of the request.</summary>
public sealed class ApiRequest
{
    public required HttpContext Http { get; init; }
    public required ClinicServer Server { get; init; }
    public required string RawBody { get; init; }
    /// <summary>The body as a JSON value; an empty body reads as an empty object.</summary>
    public required JsonElement Body { get; init; }
    public Account? Account { get; init; }
    public Unit? Unit { get; init; }

    public Account Me => Account ?? throw new InvalidOperationException("not a signed-in call");
    public Unit U => Unit ?? throw new InvalidOperationException("no transaction for this call");

    /// <summary>Scheme, host and port the tablet reached this server at: the base of avatar and media addresses.</summary>
    public string Origin => Http.Request.Scheme + "://" + Http.Request.Host.Value;

    /// <summary>The same call signed in as <paramref name="account"/>.</summary>
    internal ApiRequest As(Account account) => new() { Http = Http, Server = Server, RawBody = RawBody, Body = Body, Account = account, Unit = Unit };

    /// <summary>The same call on the open unit <paramref name="unit"/>.</summary>
    internal ApiRequest In(Unit unit) => new() { Http = Http, Server = Server, RawBody = RawBody, Body = Body, Account = Account, Unit = unit };

    public string? Query(string name) => Http.Request.Query.TryGetValue(name, out var v) ? v.ToString() : null;
}
