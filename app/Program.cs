Console.Error.WriteLine("The window is not built yet.");
return 1;
