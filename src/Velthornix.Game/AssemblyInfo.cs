using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Game.Tests")]
