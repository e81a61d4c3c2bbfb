using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Sawmill.Game.Tests")]
