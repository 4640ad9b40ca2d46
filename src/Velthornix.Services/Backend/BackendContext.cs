using Velthornix.Services.Backend.Api;
using Velthornix.Services.Backend.Rules;
using Velthornix.Wire;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.Services.Backend;

/// <summary>What every request handler of one running backend shares: the database and its stores, the data files and the rules.</summary>
public sealed class BackendContext
{
    private long _notModified;

    /// <summary>How many cached reads were answered "304 Not Modified" since the server started.</summary>
    public long NotModifiedAnswers => Interlocked.Read(ref _notModified);

    internal void CountNotModified() => Interlocked.Increment(ref _notModified);

    internal BackendContext(
        Database database, GameCatalogue catalogue, byte[] catalogueJson, byte[] descriptionsJson, byte[] economyJson, Economy economy,
        VerificationToken verification, string acceptedVersion, TimeProvider time, string supportDirectory, IIdentityCodeRedeemer? identity)
    {
        Database = database;
        Catalogue = catalogue;
        CatalogueJson = catalogueJson;
        DescriptionsJson = descriptionsJson;
        CatalogueAnswer = CachedJson.Of(catalogueJson);
        DescriptionsAnswer = CachedJson.Of(descriptionsJson);
        ContentStamp = CachedJson.TagOf([.. catalogueJson, .. economyJson]);
        CharacterViews = new CharacterViews(database);
        Economy = economy;
        Verification = verification;
        AcceptedVersion = acceptedVersion;
        Time = time;
        SupportDirectory = supportDirectory;
        Identity = identity;
    }

    public Database Database { get; }
    public CharacterStore Characters { get; } = new();
    public ShipsetStore Shipsets { get; } = new();
    public BattleStore Battles { get; } = new();
    public MissionStore Missions { get; } = new();
    public TransactionStore Transactions { get; } = new();
    public AdvertStore Adverts { get; } = new();
    public GameCatalogue Catalogue { get; }

    /// <summary>The catalogue file's bytes, served unchanged.</summary>
    public byte[] CatalogueJson { get; }

    /// <summary>The descriptions file's bytes, served unchanged.</summary>
    public byte[] DescriptionsJson { get; }

    /// <summary>The catalogue's answer, its tag computed once from the file's bytes.</summary>
    public CachedJson CatalogueAnswer { get; }

    /// <summary>The descriptions' answer, its tag computed once from the file's bytes.</summary>
    public CachedJson DescriptionsAnswer { get; }

    /// <summary>
    /// A stamp of the data files that answers built from rows also depend on (ship names from the catalogue, rules
    /// from the economy file): part of those answers' tags, so a changed data file changes them.
    /// </summary>
    public string ContentStamp { get; }

    /// <summary>The characters' read parts, kept while no write changes them.</summary>
    internal CharacterViews CharacterViews { get; }

    public Economy Economy { get; }
    public VerificationToken Verification { get; }

    /// <summary>The only "version" header value the server accepts.</summary>
    public string AcceptedVersion { get; }

    public TimeProvider Time { get; }

    /// <summary>Where support reports are stored.</summary>
    public string SupportDirectory { get; }

    /// <summary>Redeems game-services sign-in codes; null when this deployment has no identity service.</summary>
    public IIdentityCodeRedeemer? Identity { get; }

    /// <summary>The limits of the requests that need no sign-in.</summary>
    internal RequestLimits Limits { get; init; } = null!;

    /// <summary>The current time.</summary>
    public DateTimeOffset Now => Time.GetUtcNow();
}
