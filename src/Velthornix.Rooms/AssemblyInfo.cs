using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Rooms.Tests")]
