System.Console.WriteLine("Invaders");
