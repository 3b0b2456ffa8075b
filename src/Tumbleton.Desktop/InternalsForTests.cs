using System.Runtime.CompilerServices;

// the draw order and the view volume are plain arithmetic: tested without a window
[assembly: InternalsVisibleTo("Tumbleton.Desktop.Tests")]
