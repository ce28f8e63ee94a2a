Console.WriteLine("ScrapHook");
