Console.WriteLine("fichas");
