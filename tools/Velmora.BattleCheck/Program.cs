using Velmora.BattleCheck;

return BattleCheckCommand.Run(args, Console.Out, Console.Error);
