using System.Runtime.CompilerServices;

// The library's tests reset process-wide state (singleton records, quitting flags) between worlds.
[assembly: InternalsVisibleTo("TovikLib.Tests")]
