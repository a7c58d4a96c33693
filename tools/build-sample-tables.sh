#!/usr/bin/env bash
# Turns the sample table sources (data/sample/, one JSON or CSV file per table) into a table revision folder that the
# loopback content peer can serve, and the built-in copies of the two base tables that ship with the app.
# usage: tools/build-sample-tables.sh [output folder]   (default: artifacts/sample-tables)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/artifacts/sample-tables}"
rm -rf "$out/revision" "$out/BuiltInTables"
dotnet run --project "$root/tools/TableWriter" -- "$root/data/sample" "$out/revision" --builtin "$out/BuiltInTables"
echo "revision: $out/revision"
echo "built-in base tables: $out/BuiltInTables (copy next to the game as BuiltInTables/)"
