using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Engine.Raylib.Tests")]
