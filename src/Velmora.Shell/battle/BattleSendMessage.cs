/// <summary>Receives a battle's messages: "ChangeState", "BattleFinish", "AimTarget", "OnAttack", "OnExtraAttack".</summary>
public delegate void BattleSendMessage(string message, object? argument);
