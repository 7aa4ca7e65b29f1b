// Benchmarks are added with the desktop host; this keeps the solution building meanwhile.
System.Console.WriteLine("no benchmarks yet");
