#!/usr/bin/env bash
# Lists, for every folder of src/Game, the namespaces its files declare and how many files declare each; a row marked
# "*" is a namespace other than the one the folder's path spells (Game + each folder in PascalCase, `ui` as `UI`).
# docs/where.md says which of those folders only group files and which follow the namespace the design names.
# Run from the repository root: tools/namespaces.sh [folder, default src/Game]
set -euo pipefail
root="${1:-src/Game}"
find "$root" -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | sort | while read -r file; do
  folder=$(dirname "$file"); folder=${folder#"$root"}; folder=${folder#/}
  spelt=Game
  IFS=/ read -ra parts <<< "$folder"
  for part in "${parts[@]}"; do
    [[ -z $part ]] && continue
    if [[ $part == ui ]]; then spelt+=.UI; continue; fi
    spelt+=.$(sed -E 's/(^|_)([a-z])/\U\2/g' <<< "$part")
  done
  grep -oP '^namespace\s+\K[A-Za-z0-9_.]+' "$file" | sort -u | while read -r ns; do
    mark=" "; [[ $ns == "$spelt" ]] || mark="*"
    printf '%s %-34s %s\n' "$mark" "${folder:-.}" "$ns"
  done
done | sort | uniq -c
