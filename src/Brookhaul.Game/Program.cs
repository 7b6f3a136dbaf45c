Console.WriteLine("Brookhaul: the window comes with the engine layer.");
