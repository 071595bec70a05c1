using Gainline.Cloud;

// dotnet run --project src/Cloud -- --urls URL --db FILE [--content DIR] [--competitions FILE] [--eu] [--location-key KEY]
string? urls = null, db = null, content = null, competitions = null;
var location = new LocationLookupSettings();
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--urls": urls = Next(); break;
        case "--db": db = Next(); break;
        case "--content": content = Next(); break;
        case "--competitions": competitions = Next(); break;
        case "--eu": location = location with { IsEU = true }; break;
        case "--location-key": location = location with { AccessKey = Next() ?? "" }; break;
        default:
            Console.Error.WriteLine($"Gainline.Cloud: unknown option '{args[i]}' (usage: --urls URL --db FILE [--content DIR] [--competitions FILE] [--eu] [--location-key KEY])");
            return 2;
    }
}
if (string.IsNullOrWhiteSpace(urls) || string.IsNullOrWhiteSpace(db))
{
    Console.Error.WriteLine("Gainline.Cloud: --urls URL and --db FILE are needed");
    return 2;
}
WebApplication app;
try
{
    var catalogue = competitions == null ? CompetitionCatalogue.Empty : CompetitionCatalogue.Load(competitions);
    app = CloudHost.Build(db, new CloudSettings { ContentFolder = content, Competitions = catalogue, Location = location }, urls.Split(';'), quiet: false);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"Gainline.Cloud: {e.Message}");
    return 1;
}
Console.WriteLine($"Gainline.Cloud: serving {urls}");
await app.RunAsync();
return 0;
