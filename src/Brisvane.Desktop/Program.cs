namespace Brisvane.Desktop; static class Program { static int Main(string[] a) { System.Console.WriteLine(typeof(Raylib_cs.Raylib).Name); return 0; } }
