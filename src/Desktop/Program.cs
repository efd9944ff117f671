Console.WriteLine("Tollipan");
