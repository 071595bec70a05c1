/*
 * Starts the cloud service from the command line: it reads the options, opens the store, builds
 * the web host over it and runs until the host stops. Required options are looked for only after
 * the loop, so their order does not matter. The exit code tells the caller what went wrong: 2 for
 * arguments or a password file that cannot be used, 1 for a catalogue or store that does not open,
 * 0 after a normal stop.
 */
using Gainline.Cloud;

// dotnet run --project src/Cloud -- --urls URL --db FILE|postgres:CONNECTION [--db-password-file FILE] [--content DIR]
//     [--competitions FILE] [--eu] [--location-key KEY] [--accounts-per-minute N] [--requests-per-minute N]
// PostgreSQL's password comes from GAINLINE_DB_PASSWORD or the file, never from the command line.
const string kUsage = "usage: --urls URL --db FILE|postgres:CONNECTION [--db-password-file FILE] [--content DIR] [--competitions FILE] [--eu] [--location-key KEY] [--accounts-per-minute N] [--requests-per-minute N]";
const string kPasswordVariable = "GAINLINE_DB_PASSWORD";
string? urls = null, db = null, passwordFile = null, content = null, competitions = null;
var location = new LocationLookupSettings();
int? accountsPerMinute = null, requestsPerMinute = null;
for (int i = 0; i < args.Length; i++)
{
    // Takes the option's value and moves i past it, so the loop does not read the value as an
    // option. An option that comes last yields null, which for --urls and --db the check after the
    // loop catches.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--urls": urls = Next(); break;
        case "--db": db = Next(); break;
        case "--db-password-file": passwordFile = Next(); break;
        case "--content": content = Next(); break;
        case "--competitions": competitions = Next(); break;
        case "--eu": location = location with { IsEU = true }; break;
        case "--location-key": location = location with { AccessKey = Next() ?? "" }; break;
        // The rate limits count per process: behind a round-robin of N copies a client gets up to N times each.
        case "--accounts-per-minute" when int.TryParse(Next(), out var n) && n > 0: accountsPerMinute = n; break;
        // The guard sends 0, a negative or a non-number to the default case, so the service does
        // not start without the limit that was asked for.
        case "--requests-per-minute" when int.TryParse(Next(), out var n) && n > 0: requestsPerMinute = n; break;
        default:
            Console.Error.WriteLine($"Gainline.Cloud: unknown option '{args[i]}' ({kUsage})");
            return 2;
    }
}
if (string.IsNullOrWhiteSpace(urls) || string.IsNullOrWhiteSpace(db))
{
    Console.Error.WriteLine("Gainline.Cloud: --urls URL and --db FILE (or --db postgres:CONNECTION) are needed");
    return 2;
}
string? password = Environment.GetEnvironmentVariable(kPasswordVariable);
if (passwordFile != null)
{
    try
    {
        // Only line ends are cut, as editors tend to add one; trailing spaces stay part of the
        // password. The file wins over the environment variable.
        password = File.ReadAllText(passwordFile).TrimEnd('\r', '\n');
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Gainline.Cloud: the password file {passwordFile} cannot be read ({e.Message})");
        return 2;
    }
}
// The environment variable alone is enough to be refused here, so a start on SQLite needs it
// unset.
if (password != null && !CloudStores.IsPostgres(db))
{
    Console.Error.WriteLine("Gainline.Cloud: a database password is given but --db names a SQLite file");
    return 2;
}
WebApplication app;
string where;
try
{
    var catalogue = competitions == null ? CompetitionCatalogue.Empty : CompetitionCatalogue.Load(competitions);
    var settings = new CloudSettings { ContentFolder = content, Competitions = catalogue, Location = location };
    // A limit not given on the command line keeps the default of CloudSettings.
    if (accountsPerMinute is { } a) settings = settings with { AccountsPerMinutePerAddress = a };
    if (requestsPerMinute is { } r) settings = settings with { RequestsPerMinute = r };
    var store = CloudStores.Open(db, settings.BusyTimeout, password);
    where = CloudStores.Describe(store, db);
    app = CloudHost.Build(store, settings, urls.Split(';'), quiet: false);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"Gainline.Cloud: {e.Message}");
    return 1;
}
catch (CloudStoreUnavailableException e)
{
    Console.Error.WriteLine($"Gainline.Cloud: the database cannot be reached ({e.InnerException?.Message})");
    return 1;
}
catch (System.Data.Common.DbException e)
{
    // A refused login or a missing database: Npgsql's message names neither the password nor the connection string.
    Console.Error.WriteLine($"Gainline.Cloud: the database refused the service ({e.Message})");
    return 1;
}
Console.WriteLine($"Gainline.Cloud: serving {urls} over {where}");
await app.RunAsync();
return 0;
