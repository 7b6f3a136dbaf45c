return Brookhaul.Tools.ToolMain.Run(args);
