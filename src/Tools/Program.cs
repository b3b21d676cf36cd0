System.Console.Error.WriteLine("curbside-tools: no verbs in this build yet."); return 2;
