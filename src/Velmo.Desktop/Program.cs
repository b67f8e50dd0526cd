// Passes the arguments on; the result becomes the process exit code.
return Velmo.Desktop.DesktopCommandLine.Run(args);
