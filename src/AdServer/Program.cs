Console.WriteLine("ad server: not yet built");
