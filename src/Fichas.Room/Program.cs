Console.WriteLine("room");
