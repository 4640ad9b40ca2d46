using System.Security.Cryptography;
using System.Text;

namespace Velthornix.Services.Platform;

/// <summary>The account the local identity service vouches for: a stable id and a display name.</summary>
public sealed record LocalAccount(string UserId, string DisplayName)
{
    /// <summary>The account of the user running the services: the id is derived from the machine and user names.</summary>
    public static LocalAccount FromSystemUser()
    {
        var name = string.IsNullOrWhiteSpace(Environment.UserName) ? "Pilot" : Environment.UserName;
        var id = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + name)))[..24];
        return new LocalAccount("local-" + id, name);
    }
}
