using System.Runtime.CompilerServices;

// The window tests drive the shape atlas directly, in a real window, to check what it keeps and evicts.
[assembly: InternalsVisibleTo("Velmot.Window.Tests")]
