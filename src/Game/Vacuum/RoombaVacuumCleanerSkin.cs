/// <summary>The round robot cleaner. It adds nothing to the shared skin behaviour.</summary>
public sealed class RoombaVacuumCleanerSkin : VacuumCleanerSkin
{
}
