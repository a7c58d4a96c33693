#!/usr/bin/env bash
# Turns the sample table sources (data/sample/, one JSON or CSV file per table) into a table revision folder that the
# loopback content peer can serve, and the built-in copies of the two base tables that ship with the app.
# (Building any program that references src/Sample does the same by itself: the set lands in SampleTables/ and the
# base tables in BuiltInTables/ beside the program.)
# usage: tools/build-sample-tables.sh [output folder]   (default: artifacts/sample-tables)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/artifacts/sample-tables}"
rm -rf "$out/revision" "$out/BuiltInTables"
dotnet run --project "$root/tools/TableWriter" -- "$root/data/sample" "$out/revision" --builtin "$out/BuiltInTables"
echo "revision: $out/revision"
echo "built-in base tables: $out/BuiltInTables"
