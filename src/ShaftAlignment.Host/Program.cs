Console.WriteLine("ShaftAlignment host");
