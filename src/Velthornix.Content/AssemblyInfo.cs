using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Content.Tests")]
