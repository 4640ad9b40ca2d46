namespace Velthornix.Services.Backend.Api;

/// <summary>The catalogue and the descriptions, served as the data files hold them, with validation tags computed once at start.</summary>
internal static class DataApi
{
    public static void MapData(this RouteGroupBuilder root)
    {
        var group = root.MapGroup("/data").AddEndpointFilter<VersionFilter>();
        group.MapGet("/game", (BackendContext backend) => backend.CatalogueAnswer);
        group.MapGet("/descriptions", (BackendContext backend) => backend.DescriptionsAnswer);
    }
}
