using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Engine.Raylib.Tests")]
[assembly: InternalsVisibleTo("Velthornix.EndToEnd.Tests")]
