// Passes the arguments to BenchProgram.Run and exits with its result.
return Velmo.Bench.BenchProgram.Run(args);
