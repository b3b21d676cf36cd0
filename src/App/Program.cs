System.Console.Error.WriteLine("Curbside: the desktop window is not in this build yet."); return 1;
