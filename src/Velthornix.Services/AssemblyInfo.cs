using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Services.Tests")]
