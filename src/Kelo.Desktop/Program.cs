Console.WriteLine("Kelo");
