/*
 * Shares its short name with Other.DataTwin, making "DataTwin" ambiguous in data.
 */
namespace Engine.Tests.Data;

internal sealed class DataTwin : Component;
