using System.Data;
using System.Data.Common;

namespace Borvi.Server.Storage;

static class DbCommandExtensions
{
    /// <summary>Adds a typed parameter (text unless told), none given as SQL NULL; typed so that both providers can prepare it.</summary>
    public static DbParameter Add(this DbCommand command, string name, object? value = null, DbType type = DbType.String)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }
}
